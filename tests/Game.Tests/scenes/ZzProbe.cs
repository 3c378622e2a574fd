/*
 * Walks the hero over a freshly dropped money pickup and writes the positions before and after to
 * a text file, to be read by hand, with no assertions. The lines compare the hero, his sensor and
 * the sensor's collider bounds, so one lagging behind the others shows up.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;
using Game.PickUps;
namespace Game.Tests.Scenes;

public sealed class ZzProbe : EngineTest
{
    [Fact]
    public void Probe()
    {
        host.FrameDelta = 0.02f;
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(30);
        var hero = PlayerManager.instance!.Player!;
        var reach = hero.GetComponentInChildren<CharacterSensor>()!;
        var lines = new List<string>();
        var body = hero.GetComponent<Rigidbody>()!;
        lines.Add($"start hero {hero.Transform.Position} reach {reach.Transform.Position} bounds {reach.GetComponent<SphereCollider>()!.Bounds.Center} kin={body.IsKinematic}");
        PickUpManager.Instance.GenerateMoneyOnPoint(hero.Transform.Position + hero.Transform.Forward * 4f);
        // The newest pickup is the last in the list.
        var cash = PickUpManager.Instance.DropedPickups[^1];
        for (int i = 0; i < 100; i++)
        {
            // 100 steps of 0.06 m ask for 6 m in all, which leads past the money 4 m ahead.
            body.MovePosition(body.Position + hero.Transform.Forward * 0.06f);
            Frames(1);
        }
        lines.Add($"after hero {hero.Transform.Position} reach {reach.Transform.Position} bounds {reach.GetComponent<SphereCollider>()!.Bounds.Center} cash {cash.Transform.Position} active={cash.SceneObject.ActiveInHierarchy}");
        File.WriteAllLines("/tmp/pickups-probe/out.txt", lines);
    }
}
