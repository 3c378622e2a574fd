using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Tests.Scenes;

/// <summary>The people of the game scene knocked down: they get up where they lie, or drown in the harbour and float.</summary>
public class GameModeRagdollTests : EngineTest
{
    /// <summary>The scene, and the person standing nearest the hero.</summary>
    private HumanoidStatusNPC LoadGameModeAndFindAPerson()
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(60);
        var hero = PlayerManager.instance!.Player!;
        var people = EngineObject.FindObjectsOfType<HumanoidStatusNPC>().Where(n => n.SceneObject.ActiveInHierarchy && !n.Dead);
        return people.MinBy(n => Vector3.Distance(n.Transform.Position, hero.Transform.Position))!;
    }

    [Fact]
    public void A_person_thrown_down_lies_then_gets_up_through_the_animation_where_it_lay()
    {
        var person = LoadGameModeAndFindAPerson();
        person.ReplaceOnRagdoll(true, new Vector3(-250f, 250f, 60f));
        var wakeUper = person.currentWakeUper!;
        Assert.True(wakeUper.anim!.HasController);
        var hips = person.currentRagdoll!.Transform.Find("metarig/hips")!;
        var lay = hips.Position;
        bool animated = false;
        for (int i = 0; i < 600 && !person.SceneObject.ActiveSelf; i++)
        {
            if (wakeUper.CurrentState == RagdollState.Ragdolled) lay = hips.Position;
            animated |= wakeUper.CurrentState == RagdollState.Animated;
            Frames(1);
        }

        Assert.True(person.SceneObject.ActiveSelf, "the person never got up");
        Assert.True(animated);
        var stood = person.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(stood.X, stood.Z), new Vector2(lay.X, lay.Z)) < 0.3f, $"stood at {stood}, lay at {lay}");
        Assert.InRange(stood.Y, lay.Y - 0.4f, lay.Y);
    }

    [Fact]
    public void A_person_thrown_into_the_harbour_drowns_and_its_ragdoll_floats()
    {
        var person = LoadGameModeAndFindAPerson();
        // The quay's edge is a couple of metres off toward -z.
        person.ReplaceOnRagdoll(true, new Vector3(0f, 400f, -900f));
        var hips = person.currentRagdoll!.Transform.Find("metarig/hips")!;
        for (int i = 0; i < 300 && !person.Dead; i++) Frames(1);
        Assert.True(person.Dead, $"never drowned: hips at {hips.Position}");

        Frames(240);
        Assert.NotNull(hips.SceneObject.GetComponent<RagdollDrowning>());
        float held = hips.Position.Y;
        // Held by the hips under the surface, well off the harbour floor, and there it stays.
        Assert.InRange(held, -4.5f, -1.2f);
        Frames(120);
        Assert.InRange(hips.Position.Y, held - 0.3f, held + 0.3f);
    }
}
