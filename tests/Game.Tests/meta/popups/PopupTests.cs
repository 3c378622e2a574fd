/*
 * Tests how popups are created, stacked, masked and hidden, together with the loading popup and
 * the panel switcher. The constructor registers three prefab factories, two animated popups and
 * one plain panel, and then makes the manager that the stack cases share. Those cases go through
 * Show, which asks the manager for a popup by name, activates it and starts it; they then check
 * child order, mask parent or scale, stepping the host where an animation has to run. The
 * remaining cases build their own managers, popups or panels.
 */
using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game.Tests.Meta.Popups;

/// <summary>The popup stack, the masks, the first-loading popup's timeline and the panel switcher.</summary>
public class PopupTests : StartupTest
{
    /// <summary>A popup of a given type that counts how often it became the top popup again.</summary>
    public sealed class TestPopup : BasePopup
    {
        public int Activations;

        public override void OnActiveInHierarchy() => Activations++;
    }

    /// <summary>A manager that notes what its creation hook saw.</summary>
    public sealed class RecordingManager : BaseManager
    {
        public readonly List<Transform?> GroupsSeen = new();

        /// <summary>
        /// Records the group as it stands when the hook runs, so a list entry shows both that the
        /// hook ran and that Group was already set.
        /// </summary>
        public override void GetAllChilds() => GroupsSeen.Add(Group);
    }

    private readonly PopupManager manager;

    public PopupTests()
    {
        foreach (var (name, type, animated) in new[] { ("A", PopupType.POPUP, true), ("B", PopupType.POPUP, true), ("Panel", PopupType.PANEL, false) })
        {
            PrefabRegistry.Register("Popups/" + name, () =>
            {
                var so = new SceneObject(name);
                so.AddComponent<RectTransform>();
                var content = new SceneObject("Content");
                content.Transform.SetParent(so.Transform, false);
                var popup = so.AddComponent<TestPopup>();
                popup.popupType = type;
                // Only the animated popups get a scale target; the panel leaves bgScale unset, and
                // so shows and hides without a tween.
                if (animated) popup.bgScale = content.Transform;
                return so;
            });
        }
        manager = UiFactory.CreateCanvas("Popups").SceneObject.AddComponent<PopupManager>();
        host.Frame();
    }

    private TestPopup Show(string name)
    {
        var popup = manager.CreatePopup(name).GetComponent<TestPopup>()!;
        popup.SceneObject.SetActive(true);
        popup.Init();
        return popup;
    }

    /// <summary>
    /// Null also while no mask has been made yet.
    /// </summary>
    private Transform? MaskParent => manager.maskRef?.Transform.Parent;

    [Fact]
    public void A_popup_is_made_once_per_name_and_the_last_shown_is_on_top()
    {
        var a = Show("A");
        var b = Show("B");
        // Asking for A again returns the existing object and raises it above B by making it the
        // last child; the dictionary stays at two entries.
        Assert.Same(a.SceneObject, manager.CreatePopup("A"));
        Assert.Same(a.Transform, manager.Transform.GetChild(manager.Transform.ChildCount - 1));
        Assert.Equal(2, manager.popupsDict.Count);
        _ = b;
    }

    [Fact]
    public void A_manager_takes_its_own_object_as_group_unless_set_and_then_runs_its_hook_once()
    {
        // The object is active, so the hook runs inside AddComponent, before the test could assign
        // a group.
        var plain = new SceneObject("Plain").AddComponent<RecordingManager>();
        Assert.Equal(new Transform?[] { plain.Transform }, plain.GroupsSeen);

        var elsewhere = new SceneObject("Elsewhere").Transform;
        var holder = new SceneObject("Set");
        // Kept inactive so that the hook waits for SetActive(true), which leaves time to assign
        // Group first.
        holder.SetActive(false);
        var set = holder.AddComponent<RecordingManager>();
        set.Group = elsewhere;
        holder.SetActive(true);
        Assert.Equal(new Transform?[] { elsewhere }, set.GroupsSeen);
        host.Frame();
        Assert.Single(set.GroupsSeen);
    }

    [Fact]
    public void Popups_placed_under_the_manager_are_registered_by_name_and_hidden_when_it_is_made()
    {
        var root = UiFactory.CreateCanvas("Placed popups").SceneObject;
        // The root stays inactive until the children are in place, since the manager collects them
        // when it wakes.
        root.SetActive(false);
        SceneObject Child(string name, bool popup)
        {
            var so = UiFactory.Create(name, root.Transform).SceneObject;
            if (popup) so.AddComponent<TestPopup>().popupType = PopupType.PANEL;
            return so;
        }
        // Two children share a name: the walk runs backwards and the later entry replaces the
        // earlier, so the first twin ends up in the dictionary.
        var firstTwin = Child("Twin", true);
        var decoration = Child("Decoration", false);
        Child("Twin", true);
        var shop = Child("Shop", true);
        var placed = root.AddComponent<PopupManager>();

        root.SetActive(true);

        Assert.IsAssignableFrom<BaseManager>(placed);
        Assert.Same(placed.Transform, placed.Group);
        Assert.Equal(new[] { "Shop", "Twin" }, placed.popupsDict.Keys.Order());
        Assert.Same(firstTwin, placed.popupsDict["Twin"]); // visited from the last child to the first
        Assert.All(placed.popupsDict.Values, p => Assert.False(p.ActiveSelf));
        Assert.True(decoration.ActiveSelf);
        Assert.Same(shop, placed.CreatePopup("Shop"));
        Assert.Same(shop.Transform, placed.Transform.GetChild(placed.Transform.ChildCount - 1));
    }

    [Fact]
    public void Hiding_the_upper_popup_hands_the_masks_to_the_lower_one_at_once()
    {
        var a = Show("A");
        var b = Show("B");
        host.RunSeconds(1f);
        Assert.Same(b.Transform, MaskParent);
        // As first child, the close mask is drawn behind the popup's own content.
        Assert.Same(manager.maskCloseRef!.Transform, b.Transform.GetChild(0));

        b.Hide();
        // The masks and the activation call move within the call to Hide, while B itself stays
        // active until its closing tween has shrunk it to zero.
        Assert.Same(a.Transform, MaskParent);
        Assert.Equal(1, a.Activations);
        Assert.True(b.SceneObject.ActiveSelf);

        host.RunSeconds(1f);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, b.bgScale!.LocalScale);
    }

    [Fact]
    public void The_entrance_plays_in_unscaled_time_while_the_game_is_paused()
    {
        Time.TimeScale = 0f;
        var a = Show("A");
        // The tween starts from customScale and ends at full size after animDuration.
        Assert.Equal(a.customScale, a.bgScale!.LocalScale);
        host.RunSeconds(a.animDuration + 0.05f);
        Assert.Equal(Vector3.One, a.bgScale.LocalScale);
        Assert.Equal(1f, a.AlphaValue, 3);
    }

    [Fact]
    public void A_panel_without_animation_shows_and_hides_at_once_and_takes_no_masks()
    {
        var panel = Show("Panel");
        Assert.Null(manager.maskRef);
        panel.Hide();
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_first_loading_popup_runs_its_close_action_once_13_s_after_show()
    {
        int closed = 0;
        float shown = Seconds;
        PopupFirstLoading.Show(() => closed++);
        var popup = PopupFirstLoading.Instance!;
        Assert.False(popup.objLoading!.ActiveSelf);
        // Forces the layout now, so the popup's rectangle is settled before it is compared with
        // the screen.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Rect(0f, 0f, Screen.Width, Screen.Height), popup.SceneObject.GetComponent<RectTransform>()!.WorldRect);

        host.RunSeconds(1.6f);
        Assert.True(popup.objLoading.ActiveSelf);
        var texts = new HashSet<string>();
        // Collects the texts over 80 frames as a set: each must turn up, and repeats or order do
        // not matter.
        for (int i = 0; i < 80; i++)
        {
            host.Frame();
            texts.Add(popup.txtLoading!.Value);
        }
        Assert.Equal(PopupFirstLoading.LoadingTexts.ToHashSet(), texts);

        RunUntil(() => closed > 0, 14f, "the close action never ran");
        // The window around 13 s allows for the length of a frame.
        Assert.InRange(Seconds - shown, 13f - 0.05f, 13f + 0.1f);
        Assert.Equal(1f, popup.sldLoading!.Value);
        Assert.Equal(1f, popup.imgBG!.Color.A, 3);
        Assert.Equal(2.5f, popup.sprBG1!.Transform.LocalScale.X, 3);
        host.RunSeconds(5f);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_panel_switcher_opens_its_first_panel_and_sets_the_open_flag_of_animated_panels()
    {
        var controller = new AnimatorController();
        controller.AddParameter(MenuPanelManager.AnimKey, AnimatorControllerParameterType.Bool);
        controller.AddLayer("Base");
        var first = new SceneObject("First").AddComponent<Animator>();
        first.RuntimeAnimatorController = controller;
        // This panel has no controller, so opening it must work without the open flag.
        var plain = new SceneObject("Plain").AddComponent<Animator>();
        plain.SceneObject.SetActive(false);
        var switcher = new SceneObject("Switcher").AddComponent<MenuPanelManager>();
        switcher.FirstOpen = first;
        host.Frame();

        Assert.Same(first, switcher.GetCurrentPanel());
        Assert.True(first.GetBool(MenuPanelManager.AnimKey));
        switcher.OpenPanel(plain);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.False(first.GetBool(MenuPanelManager.AnimKey));
        Assert.True(plain.SceneObject.ActiveSelf);

        // Switching to the panel that is already open goes back to the first one, which becomes
        // active but keeps its open flag false.
        switcher.SwitchPanel(plain);
        Assert.Same(first, switcher.GetCurrentPanel());
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.False(first.GetBool(MenuPanelManager.AnimKey));
    }
}
