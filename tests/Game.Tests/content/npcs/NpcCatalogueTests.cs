/*
 * Loads the shipped catalogue of people and checks that its templates are complete, then parses
 * small broken catalogues and checks what is reported. Each kind yields a list of templates, one
 * for each look, whose components are inspected directly. Problems comes from the base class and
 * holds what was reported during the test, so it must be empty after the shipped file and must
 * name the fault after a broken one.
 */
using Engine;
using Game.World;

namespace Game.Tests.Content.Npcs;

/// <summary>The people of the city as <c>Combat/Npcs.json</c> gives them, and what a bad file is told.</summary>
public sealed class NpcCatalogueTests : EngineTest
{
    [Fact]
    public void The_shipped_people_are_civilians_in_several_looks_police_and_gang_ready_to_place()
    {
        var catalogue = NpcCatalogue.Load();

        Assert.Empty(Problems);
        var civilians = catalogue.TemplatesOf("Civilian");
        Assert.True(civilians.Count >= 3, $"{civilians.Count} looks");
        Assert.NotEmpty(catalogue.TemplatesOf("Police"));
        Assert.NotEmpty(catalogue.TemplatesOf("Gang"));
        foreach (var (kind, faction) in new[] { ("Civilian", Faction.Civilian), ("Police", Faction.Police), ("Gang", Faction.Gang) })
        {
            foreach (var t in catalogue.TemplatesOf(kind))
            {
                // A template is only a pattern to place people from, so it must not be active in
                // the scene itself.
                Assert.False(t.ActiveInHierarchy);
                var status = t.GetComponent<HumanoidStatusNPC>()!;
                Assert.Equal(faction, status.Faction);
                Assert.Equal(10f, status.RagdollDestroyTime);
                Assert.NotNull(status.Ragdoll);
                Assert.NotNull(status.RagdollWakeUper);
                var npc = t.GetComponent<BaseNPC>()!;
                // People start with the simple controller. The two lines below check that the
                // smart and pedestrian ones are present too, each registered under the type that
                // matches its class.
                Assert.Equal(BaseNPC.NPCControllerType.Simple, npc.QuietControllerType);
                Assert.Contains(npc.Controllers, l => l.ControllerType == BaseNPC.NPCControllerType.Smart && l.Controller is SmartHumanoidController);
                Assert.Contains(npc.Controllers, l => l.ControllerType == BaseNPC.NPCControllerType.Pedestrian && l.Controller is PedestrianHumanoidController);
                Assert.NotNull(npc.RootModel!.Transform.Find("metarig/hips"));
                Assert.NotEmpty(npc.NPCPhrases!.Phrases);
                // A clip of zero length would pass as present but play nothing.
                Assert.All(npc.NPCPhrases.Phrases, p => Assert.All(p.Clips, c => Assert.True(c!.Length > 0f)));
            }
        }
        // Civilians must take the coward's part when the smart controller acts.
        Assert.All(civilians, t => Assert.Equal(ActionType.Coward, t.GetComponent<SpecificNPCLinks>()!.SmartActionType));
        // Looks differ.
        Assert.Equal(civilians.Count, civilians.Select(t => t.GetComponent<BaseNPC>()!.RootModel!.GetComponentInChildren<MeshRenderer>(true)!.SharedMaterial!.Color).Distinct().Count());
    }

    /// <summary>
    /// The fields of a valid entry without the braces, so that a row can append one bad field after
    /// a comma.
    /// </summary>
    private const string Good = "\"Kind\": \"Thugs\", \"Faction\": \"Gang\", \"Controllers\": { \"Simple\": \"Simple\", \"Smart\": \"Smart\" }";

    /// <summary>
    /// The last value separates two outcomes. A bad optional field is reported and the kind is
    /// still made, but a kind without a usable controller for Simple, Smart or its quiet type is
    /// dropped. With Pedestrian as the quiet type, for example, having only Simple and Smart is not
    /// enough.
    /// </summary>
    public static TheoryData<string, string, bool> BadInput => new()
    {
        // the kind's entry, what the log says, whether the kind is still made
        { "\"Kind\": \"Thugs\", \"Faction\": \"Pirates\", \"Controllers\": { \"Simple\": \"Simple\", \"Smart\": \"Smart\" }", "Thugs Faction: unknown name 'Pirates'", true },
        { Good + ", \"SmartActionType\": \"Brave\"", "Thugs SmartActionType: unknown name 'Brave'", true },
        { "\"Kind\": \"Thugs\", \"Controllers\": { \"Simple\": \"Simple\", \"Smart\": \"Clever\" }", "Thugs Controllers.Smart: unknown controller template 'Clever'", false },
        { "\"Kind\": \"Thugs\", \"Controllers\": { \"Simple\": \"Simple\" }", "Thugs Controllers: no controller template for 'Smart'", false },
        { "\"Kind\": \"Thugs\", \"QuietControllerType\": \"Pedestrian\", \"Controllers\": { \"Simple\": \"Simple\", \"Smart\": \"Smart\" }", "Thugs Controllers: no controller template for 'Pedestrian'", false },
        { "\"Kind\": \"Thugs\", \"Controllers\": { \"Sleepy\": \"Simple\", \"Simple\": \"Simple\", \"Smart\": \"Smart\" }", "Thugs Controllers: unknown controller type 'Sleepy'", true },
        { Good + ", \"RagdollDestroyTime\": 0", "Thugs RagdollDestroyTime: 0 is not above 0, so its dead would lie for ever", true },
        { Good + ", \"Phrases\": [ { \"Type\": \"Whisper\", \"Clips\": [] } ]", "Thugs Phrases[0].Type: unknown phrase type 'Whisper'", true },
        { Good + ", \"Looks\": [ { \"Top\": [2, 0, 0] } ]", "Thugs Looks[0].Top: not three or four values from 0 to 1", true },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void A_bad_entry_is_named_with_its_kind_and_field(string entry, string said, bool made)
    {
        // The second argument is the name that messages must start with, so a reader of the log
        // can tell which file to mend.
        var catalogue = NpcCatalogue.Parse("{ \"kinds\": [ { " + entry + " } ] }", "Combat/Npcs");

        Assert.Contains(Problems, p => p.StartsWith("Combat/Npcs: ", StringComparison.Ordinal) && p.Contains(said, StringComparison.Ordinal));
        // Find returns null for a kind that was dropped.
        Assert.Equal(made, catalogue.Find("Thugs") is not null);
    }
}
