/*
 * Covers small helpers that share little but the start-up test base: screenshots, the connection
 * check, links in text, clothing transfer, vibration, level and loadout storage, and tools that
 * copy transforms or fill placeholders. Most tests build the few scene objects they need, call one
 * helper and read the result from the objects, the log or a recording service. Some helpers work
 * on static state, such as Application and the current loadout, so those tests set it up
 * themselves.
 */
using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.UI;
using Game.GlobalComponent;

namespace Game.Tests.Core.Startup;

public class SmallToolsTests : StartupTest
{
    [Fact]
    public void Screenshot_names_use_the_24_hour_clock()
    {
        // The two times differ only in the hour, 1 and 13. A 12-hour format would write 01 for
        // both and give the two pictures the same name. The date part is year, month, day, so 27
        // December 2026 is 261227.
        var morning = GameplayUtils.ScreenshotPath(new DateTime(2026, 12, 27, 1, 5, 9));
        var evening = GameplayUtils.ScreenshotPath(new DateTime(2026, 12, 27, 13, 5, 9));
        Assert.EndsWith("/screen-1280x720-261227-010509.png", morning);
        Assert.EndsWith("/screen-1280x720-261227-130509.png", evening);
        Assert.StartsWith(Application.PersistentDataPath, evening);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    public void A_screenshot_is_taken_at_its_super_size_under_the_screen_sized_name(int superSize, int factor)
    {
        var asked = new List<(string Path, int SuperSize)>();
        // Stands in for the real writer and only notes the request. The property is static, so the
        // finally block clears it even when an assertion fails.
        Application.ScreenshotWriter = (path, size) => asked.Add((path, size));
        using var log = new LogCapture();
        try
        {
            // The 0 row stands for a call without an argument, which must use a factor of 1.
            if (superSize == 0) GameplayUtils.PerformScreenshot();
            else GameplayUtils.PerformScreenshot(superSize);
            var (path, size) = Assert.Single(asked);
            Assert.Equal(factor, size);
            // The name carries the current time, so only its shape can be checked. The size in it
            // stays 1280x720 at factor 2 as well.
            Assert.Matches(@"/screen-1280x720-\d{6}-\d{6}\.png$", path);
            Assert.Contains(log.Lines, l => l.Text == "Screenshot saved to location: " + path);
        }
        finally { Application.ScreenshotWriter = null; }
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, true)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, false)]
    public void The_reachability_test_answers_true_when_offline(NetworkReachability reach, bool offline)
    {
        Application.InternetReachability = reach;
        // True means there is no connection, the reverse of what the method's name suggests to a
        // caller.
        Assert.Equal(offline, CheckInternet.CheckInternetConnection());
    }

    [Fact]
    public void The_offline_panel_goes_away_when_the_connection_returns()
    {
        var check = new SceneObject("Check").AddComponent<CheckInternet>();
        check.Another = new SceneObject("Another");
        check.Propertys = new SceneObject("Propertys");
        check.InternetConnectionPanel = new SceneObject("Offline");

        Application.InternetReachability = NetworkReachability.NotReachable;
        // The panels change only when this is called, so it is called again after the connection
        // returns. Another follows the offline panel, and Propertys is shown when those two are
        // hidden.
        check.ConnectInternet();
        Assert.Equal((true, false, true), (check.Another.ActiveSelf, check.Propertys.ActiveSelf, check.InternetConnectionPanel.ActiveSelf));

        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        check.ConnectInternet();
        Assert.Equal((false, true, false), (check.Another.ActiveSelf, check.Propertys.ActiveSelf, check.InternetConnectionPanel.ActiveSelf));
    }

    /// <summary>
    /// The scheme must be written out: a bare host name is refused like a foreign scheme.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("example.org", false)]
    public void Links_open_only_for_http_and_https(string id, bool opened)
    {
        Assert.Equal(opened, LinkOpener.Open(id));
        // Compares only the beginning, so an address that is recorded with something added still
        // counts. For a refused link no recorded address may start with it.
        Assert.Equal(opened, Application.OpenedUrls.Any(u => u.StartsWith(id, StringComparison.Ordinal)));
    }

    [Fact]
    public void Link_labels_are_found_by_their_place_in_the_shown_text()
    {
        var (shown, links) = LinkOpener.ParseLinks("Read <b>our</b> <link=\"https://a.example/\">terms</link> and <link=\"https://b.example/\">privacy</link>.");
        Assert.Equal("Read our terms and privacy.", shown);
        // Indexes count characters of the shown text, with link and bold tags removed. There
        // "terms" starts at 9, so this looks up 11, inside the word; index 0 is the R of "Read"
        // and belongs to no link.
        Assert.Equal("https://a.example/", LinkOpener.LinkAtIndex(links, shown.IndexOf("terms", StringComparison.Ordinal) + 2)!.Value.Id);
        Assert.Equal("https://b.example/", LinkOpener.LinkAtIndex(links, shown.IndexOf("privacy", StringComparison.Ordinal))!.Value.Id);
        Assert.Null(LinkOpener.LinkAtIndex(links, 0));
    }

    /// <summary>
    /// The alignments move the text about inside its box, and a width of 160 is too little for the
    /// sentence on one line, so the link's place can't be worked out from the start of the label.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 700f)]
    [InlineData(TextAnchor.MiddleCenter, 700f)]
    [InlineData(TextAnchor.LowerRight, 700f)]
    [InlineData(TextAnchor.UpperCenter, 160f)]
    public void A_click_on_a_link_opens_it_wherever_the_label_lays_it_out(TextAnchor alignment, float width)
    {
        var canvas = UiFactory.CreateCanvas("Canvas");
        var label = UiFactory.CreateText("Terms", canvas.Transform, "By playing you accept the <link=\"https://terms.example/\"><b>terms</b></link> of use", 24, Color.White, alignment, new Vector2(width, 160f));
        label.RaycastTarget = true;
        label.SceneObject.AddComponent<LinkOpener>();
        // The words must be drawn once before their places can be read from the draw list.
        host.Frame();

        // An ordinary word of the same label is clicked first, to show that only the link reacts
        // and not the whole label.
        ClickAt(DrawnCentre("playing"));
        Assert.Empty(Application.OpenedUrls);
        ClickAt(DrawnCentre("terms"));
        Assert.Equal(new[] { "https://terms.example/" }, Application.OpenedUrls);
    }

    /// <summary>The middle of a word as it was drawn, in bottom-left screen pixels.</summary>
    private static Vector2 DrawnCentre(string word)
    {
        // Single also makes the test fail if the word is drawn twice or not at all, where a click
        // position would be ambiguous.
        var c = UiDrawList.Ui.Commands.Single(c => c.Kind == UiDrawKind.Text && c.Text == word);
        // Draw commands measure y down from the top and the mouse measures it up from the bottom,
        // so y is turned over: in a window 720 high, a word centred at 100 is clicked at 620.
        return new Vector2((c.P1.X + c.P2.X) / 2f, Screen.Height - (c.P0.Y + c.P1.Y) / 2f);
    }

    /// <summary>
    /// Each step gets its own frame, because a button pressed and released between two frames would
    /// never be seen as down.
    /// </summary>
    private void ClickAt(Vector2 point)
    {
        Input.Device.MousePosition = point;
        host.Frame();
        Input.Device.SetMouseButton(0, true);
        host.Frame();
        Input.Device.SetMouseButton(0, false);
        host.Frame();
    }

    [Fact]
    public void Clothing_of_several_meshes_comes_over_as_one_part_per_mesh_with_bones_rebound()
    {
        var avatar = new SceneObject("Avatar");
        var hips = new SceneObject("Hips");
        hips.Transform.SetParent(avatar.Transform, false);
        var spine = new SceneObject("Spine");
        spine.Transform.SetParent(hips.Transform, false);

        var source = new SceneObject("Jacket");
        source.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var sourceHips = new SceneObject("Hips");
        sourceHips.Transform.SetParent(source.Transform, false);
        // The avatar has no bone of this name, which gives the case of a bone without a match.
        var sourceTail = new SceneObject("Tail");
        sourceTail.Transform.SetParent(source.Transform, false);
        var mesh = PrimitiveMeshes.Box(Vector3.One);
        foreach (var part in new[] { "Sleeves", "Body" })
        {
            var so = new SceneObject(part);
            so.Transform.SetParent(source.Transform, false);
            var r = so.AddComponent<SkinnedMeshRenderer>();
            r.SharedMesh = mesh;
            // The order matters: a mesh refers to its bones by index, so the stitched array must
            // keep each bone's place.
            r.Bones = new Transform?[] { sourceHips.Transform, sourceTail.Transform };
            r.RootBone = sourceHips.Transform;
        }

        var stitched = new Stitcher().Stitch(source, avatar);

        Assert.Same(avatar.Transform, stitched.Transform.Parent);
        Assert.Equal("Jacket", stitched.Name);
        // The offset of the jacket is kept as a local one under its new parent.
        Assert.Equal(new Vector3(0f, 1f, 0f), stitched.Transform.LocalPosition);
        var parts = stitched.GetComponentsInChildren<SkinnedMeshRenderer>();
        Assert.Equal(new[] { "Sleeves", "Body" }, parts.Select(p => p.SceneObject.Name));
        Assert.All(parts, p =>
        {
            Assert.Same(hips.Transform, p.Bones[0]);
            // An unmatched bone leaves null in its slot; dropping it would shift the indexes of
            // the bones after it.
            Assert.Null(p.Bones[1]);
            Assert.Same(hips.Transform, p.RootBone);
            Assert.Same(mesh, p.SharedMesh);
        });
    }

    [Fact]
    public void The_vibration_facade_records_requests_and_reports_no_vibrator()
    {
        Vibration.Vibrate();
        Vibration.Vibrate(250);
        Vibration.Vibrate(new long[] { 0, 100 }, -1);
        Vibration.Cancel();
        // The static calls end up in the platform service, whose list shows each request as text
        // in call order. HasVibrator still answers false.
        var vibrator = Assert.IsType<Engine.Services.LocalVibrator>(Engine.Services.PlatformServices.Vibrator);
        Assert.Equal(new[] { "vibrate", "vibrate 250", "vibrate [0,100] -1", "cancel" }, vibrator.Requests);
        Assert.False(Vibration.HasVibrator());
    }

    [Fact]
    public void A_level_panel_of_no_buttons_still_opens_level_one()
    {
        var panel = new SceneObject("Levels");
        // Inactive while the component is added, so that LevelsCount is already 0 when activation
        // starts the panel.
        panel.SetActive(false);
        panel.AddComponent<LevelSelectManager>().LevelsCount = 0;
        panel.SetActive(true);
        Assert.Equal(0, panel.Transform.ChildCount);
        Assert.True(LevelsProfile.GetLevelInfo(1).IsAvailable);
        Assert.False(LevelsProfile.GetLevelInfo(2).IsAvailable);
        // These are the keys under which progress is saved, checked letter by letter, "isAvaiable"
        // included. With another spelling, values already saved would no longer be found.
        Assert.True(Prefs.HasKey("v1_3_LevelInfo_1_LevelInfo.isAvaiable"));
        Assert.True(Prefs.HasKey("v1_3_LevelInfo_1_LevelInfo.StarsCount"));
    }

    [Fact]
    public void A_first_launch_makes_a_fresh_loadout_and_a_saved_one_reads_back()
    {
        using var log = new LogCapture();
        Game.Shop.PlayerStoreProfile.LoadLoadout();
        var fresh = Game.Shop.PlayerStoreProfile.CurrentLoadout!;
        Assert.True(log.Has(LogLevel.Warning, "Cant find saved loadout. Creating new one."));
        Assert.Equal(23, fresh.Skin.Count);
        Assert.Equal("HeadID", fresh.Skin.Keys.First());
        Assert.Equal((3, 5), (fresh.ActiveSuperpowers.Length, fresh.PasiveSuperpowers.Length));

        // Written by plain key here and read back by slot below, which ties SkinSlot.Thighs to
        // "UpperLegsID". The weapon goes the other way, written through slot 3 and read as
        // "WeaponSlot3".
        fresh.Skin["UpperLegsID"] = 41;
        fresh.Weapons[Game.Shop.Loadout.KeyFromWeaponSlot(3)] = 7;
        Game.Shop.PlayerStoreProfile.SaveLoadout();
        Game.Shop.PlayerStoreProfile.LoadLoadout();
        var read = Game.Shop.PlayerStoreProfile.CurrentLoadout!;
        // A new object proves that the values came from storage and not from the loadout still in
        // memory.
        Assert.NotSame(fresh, read);
        Assert.Equal(41, read.Skin[Game.Shop.Loadout.KeyFromSkinSlot[SkinSlot.Thighs]]);
        Assert.Equal(7, read.Weapons["WeaponSlot3"]);
        // Two digits, so the whole number after the prefix must be read and not just the last
        // character.
        Assert.Equal(12, Game.Shop.Loadout.WeaponSlotFromKey("WeaponSlot12"));
    }

    /// <summary>
    /// Builds a root whose children each have one child of their own, named with "Tip" added.
    /// Children keep the order of the arguments, which the callers' GetChild indexes rely on.
    /// </summary>
    private static Transform Tree(string name, params string[] children)
    {
        var root = new SceneObject(name).Transform;
        foreach (var c in children)
        {
            var child = new SceneObject(c).Transform;
            child.SetParent(root, false);
            var grandchild = new SceneObject(c + "Tip").Transform;
            grandchild.SetParent(child, false);
        }
        return root;
    }

    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 0, 2)]    // the counter counts every step of the run, so a limit of 0 still lets the first two pairs copy
    [InlineData(true, 5, 4)]
    public void Transform_copying_walks_children_by_name_until_its_step_counter_passes_the_limit(bool recursive, int howDeep, int copiedChildren)
    {
        var target = Tree("Target", "A", "B");
        var changeable = Tree("Changeable", "A", "B", "C");
        // Each transform of the target gets the same position, so any transform that was copied to
        // can be recognised by it.
        foreach (var t in new[] { target, target.GetChild(0), target.GetChild(1), target.GetChild(0).GetChild(0), target.GetChild(1).GetChild(0) })
            t.LocalPosition = new Vector3(1f, 2f, 3f);
        var tweaker = new SceneObject("Tweaker").AddComponent<Game.Tools.TransformTweaker>();
        tweaker.TargetTransform = target;
        tweaker.ChangeableTransform = changeable;
        tweaker.copyPosition = true;
        tweaker.copyLocalValue = true;
        tweaker.recursive = recursive;
        tweaker.howDeep = howDeep;

        tweaker.Tweak();

        var moved = new[] { changeable.GetChild(0), changeable.GetChild(0).GetChild(0), changeable.GetChild(1), changeable.GetChild(1).GetChild(0) }
            .Count(t => t.LocalPosition == new Vector3(1f, 2f, 3f));
        // The root is copied in each case, so it is left out of the count, which covers A, B and
        // their tips.
        Assert.Equal(new Vector3(1f, 2f, 3f), changeable.LocalPosition);
        Assert.Equal(copiedChildren, moved);
        // C has no child of that name in the target, so it stays where it was, whatever the limit.
        Assert.Equal(Vector3.Zero, changeable.GetChild(2).LocalPosition);
    }

    [Fact]
    public void Transform_copying_without_a_choice_warns_and_copies_nothing()
    {
        using var log = new LogCapture();
        var tweaker = new SceneObject("Tweaker").AddComponent<Game.Tools.TransformTweaker>();
        // Run twice on purpose: without transforms it stops at the first warning, and with them
        // set but no copy option chosen it reaches the second.
        tweaker.Tweak();
        tweaker.TargetTransform = Tree("T");
        tweaker.ChangeableTransform = Tree("C");
        tweaker.Tweak();
        Assert.True(log.Has(LogLevel.Warning, "Not set target transform or changable transform"));
        Assert.True(log.Has(LogLevel.Warning, "At least one option should be selected in 'what to copy'"));
    }

    [Fact]
    public void Placeholders_are_filled_with_copies_and_emptied_again()
    {
        var holders = new[] { new SceneObject("H1").Transform, new SceneObject("H2").Transform };
        // Moved away from the origin, so that a copy left at the origin would be noticed.
        holders[1].Position = new Vector3(5f, 0f, 0f);
        var setuper = new SceneObject("Setuper").AddComponent<PrefabsSetuper>();
        setuper.Prefab = new Prefab("Crate", () => new SceneObject("Crate"));
        setuper.Holders = holders;

        setuper.SetMeUp();
        // One copy per holder, listed in the order of the holders and parented to them.
        Assert.Equal(2, setuper.lastCreated.Count);
        Assert.Equal(new Vector3(5f, 0f, 0f), setuper.lastCreated[1].Transform.Position);
        Assert.Same(holders[1], setuper.lastCreated[1].Transform.Parent);

        setuper.DeleteLastCreated();
        // Both the list and the holders must be empty, so that no copy stays in the scene and no
        // deleted one stays in the list.
        Assert.Empty(setuper.lastCreated);
        Assert.All(holders, h => Assert.Equal(0, h.ChildCount));

        setuper.ActivateHolder();
        // After this call the holders are inactive, whatever the method's name suggests.
        Assert.All(holders, h => Assert.False(h.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_holder_carrying_a_respawn_point_is_filled_from_the_point_s_template()
    {
        var plain = new SceneObject("Plain").Transform;
        var point = new SceneObject("Point").Transform;
        point.Position = new Vector3(0f, 0f, 8f);
        var emptyPoint = new SceneObject("EmptyPoint").Transform;
        // The respawner here is of a derived type, and its template must be found through the base
        // type ObjectRespawner.
        point.SceneObject.AddComponent<ControlableObjectRespawner>().ObjectPrefab = new SceneObject("Npc");
        emptyPoint.SceneObject.AddComponent<ObjectRespawner>();
        var setuper = new SceneObject("Setuper").AddComponent<PrefabsSetuper>();
        setuper.Prefab = new Prefab("Crate", () => new SceneObject("Crate"));
        setuper.Holders = new[] { plain, point, emptyPoint };

        setuper.SetMeUp();

        // Three holders give two copies: a point without a template is skipped and does not fall
        // back to the crate. Positions in lastCreated therefore need not match those in Holders.
        Assert.Equal(2, setuper.lastCreated.Count);
        Assert.Equal("Crate", setuper.lastCreated[0].Name);
        var copy = setuper.lastCreated[1];
        // Only the beginning is compared, as a copy's name may carry an addition.
        Assert.StartsWith("Npc", copy.Name);
        // The point must receive a copy; the template itself stays with the respawner.
        Assert.NotSame(point.GetComponent<ObjectRespawner>()!.ObjectPrefab, copy);
        Assert.Same(point, copy.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0f, 8f), copy.Transform.Position);
        Assert.Equal(0, emptyPoint.ChildCount);
    }
}
