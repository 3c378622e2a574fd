/*
 * Reads animator controllers from JSON text and checks both what is accepted and how failures
 * surface. For the good document, Describe flattens the resulting controller into lines of text,
 * which are compared with EverythingRead, so a change in any printed field or default shows as a
 * text difference. The bad documents are run one at a time and must raise the listed kind of
 * exception. A field added to the controller is not covered until Describe prints it and the
 * expected text is extended.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class AnimatorControllerJsonTests
{
    /// <summary>Everything a controller read from JSON holds, one line a piece, so two readings compare as text.</summary>
    private static string Describe(AnimatorController c)
    {
        var sb = new StringBuilder();
        // Round-trip format with the invariant culture keeps 2.5 from turning into "2,5" on a
        // machine with another locale.
        string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        sb.AppendLine($"controller {c.Name}");
        foreach (var p in c.Parameters) sb.AppendLine($"param {p.Name} {p.Type} {F(p.DefaultFloat)} {p.DefaultInt} {p.DefaultBool}");
        foreach (var clip in c.AnimationClips)
        {
            sb.AppendLine($"clip {clip.Name} {F(clip.Length)} {clip.Loop} {clip.RootVelocity} {F(clip.RootYawRate)}");
            foreach (var e in clip.Events) sb.AppendLine($"  event {F(e.Time)} {e.FunctionName} '{e.StringParameter}' {F(e.FloatParameter)} {e.IntParameter}");
        }
        foreach (var l in c.Layers)
        {
            // The mask is sorted ordinally so that the text doesn't depend on the order in which
            // it enumerates; a dash stands for no mask or no default state.
            sb.AppendLine($"layer {l.Name} {F(l.DefaultWeight)} ik {l.IKPass} default {l.DefaultState ?? "-"} mask {(l.Mask is null ? "-" : string.Join(",", l.Mask.Order(StringComparer.Ordinal)))}");
            foreach (var s in l.States)
            {
                // A blend tree is written out with its children, since their clips, thresholds and
                // positions are read from the document too; a state without a motion prints
                // "none".
                string motion = s.Motion switch
                {
                    BlendTree b => $"blend {b.BlendType} {b.BlendParameter}/{b.BlendParameterY} [{string.Join("; ", b.Children.Select(ch => $"{ch.Clip.Name} {F(ch.Threshold)} {ch.Position}"))}]",
                    AnimationClip clip => "clip " + clip.Name,
                    _ => "none",
                };
                sb.AppendLine($"  state {s.Name} tag '{s.Tag}' {motion} speed {F(s.Speed)} by {s.SpeedParameter ?? "-"}");
                foreach (var t in s.Transitions) sb.AppendLine("    " + Describe(t));
            }
            foreach (var t in l.AnyStateTransitions) sb.AppendLine("  any " + Describe(t));
        }
        return sb.ToString();
    }

    /// <summary>
    /// A transition without a destination prints as "exit". The nested string for the conditions is
    /// formatted on its own, outside the culture given to string.Create, so the threshold has to
    /// name the invariant culture itself.
    /// </summary>
    private static string Describe(AnimatorStateTransition t) =>
        string.Create(CultureInfo.InvariantCulture,
            $"to {t.DestinationState ?? "exit"} exit {t.HasExitTime} {t.ExitTime:R} dur {t.Duration:R} fixed {t.HasFixedDuration} off {t.Offset:R} self {t.CanTransitionToSelf} when [{string.Join("; ", t.Conditions.Select(c => $"{c.Parameter} {c.Mode} {c.Threshold.ToString("R", CultureInfo.InvariantCulture)}"))}]");

    // Keys in any case, comments, trailing commas, enums by name in any case and by number, unknown
    // keys, and values left out so their defaults show.
    private const string Everything = """
        {
          // a comment
          "Name": "Door",
          "PARAMETERS": [
            { "name": "Open", "type": "bool", "default": true },
            { "name": "Speed", "Type": "Float", "default": 2.5 },
            { "name": "Count", "type": 3, "default": 3 },
            { "name": "Kick", "type": "Trigger", "colour": "red" },
          ],
          "clips": [
            { "name": "Shut", "length": 0.5, "LOOP": true, "rootVelocity": [0, 0, 1.5], "rootYawRate": 0.25,
              "events": [ { "time": 0.2, "function": "Hit", "float": 1.5, "int": 2, "string": "left" } ] },
            { "name": "Opening" },
          ],
          "layers": [
            { "name": "Base",
              "defaultState": "Closed",
              "ikPass": true,
              "states": [
                { "name": "Closed", "clip": "Shut", "speed": 2, "speedParameter": "Speed",
                  "transitions": [ { "to": "Opened", "hasExitTime": true, "exitTime": 0.5, "duration": 0.1, "fixedDuration": false,
                                     "offset": 0.2, "canTransitionToSelf": false,
                                     "conditions": [ { "parameter": "Open", "mode": "if" }, { "parameter": "Speed", "mode": "Greater", "threshold": 1 } ] } ] },
                { "name": "Opened", "tag": "Open", "blend": { "type": "FreeformCartesian2D", "parameter": "Speed", "parameterY": "Count",
                    "children": [ { "clip": "Opening", "threshold": 0.5, "position": [1, 2] }, { "clip": "Swing" } ] },
                  "transitions": [ { } ] },
              ],
              "anyState": [ { "to": "Closed", "duration": 0, "conditions": [ { "parameter": "Kick" } ] } ] },
            { "name": "Arms", "mask": [ "arm.L", "arm.R" ], "states": [ { "name": "Still" } ] },
            { "name": "Head", "weight": 0.5 }
          ]
        }
        """;

    /// <summary>
    /// Defaults and conversions to know when editing: the type number 3 reads as Int, and the float
    /// default 2.5 also appears as the int 2. Swing is named only by a blend child, yet becomes a
    /// clip of length 1. Without a weight the first layer gets 1 and the later Arms gets 0. Arms
    /// has no defaultState and takes its first state, while Head has no states and prints a dash.
    /// The empty transition goes to exit with exit time 0.75 and duration 0.25. The blank last line
    /// matches the newline that ends the described text.
    /// </summary>
    private const string EverythingRead = """
        controller Door
        param Open Bool 0 0 True
        param Speed Float 2.5 2 False
        param Count Int 3 3 False
        param Kick Trigger 0 0 False
        clip Shut 0.5 True <0, 0, 1.5> 0.25
          event 0.2 Hit 'left' 1.5 2
        clip Opening 1 False <0, 0, 0> 0
        clip Swing 1 False <0, 0, 0> 0
        layer Base 1 ik True default Closed mask -
          state Closed tag '' clip Shut speed 2 by Speed
            to Opened exit True 0.5 dur 0.1 fixed False off 0.2 self False when [Open If 0; Speed Greater 1]
          state Opened tag 'Open' blend FreeformCartesian2D Speed/Count [Opening 0.5 <1, 2>; Swing 0 <0, 0>] speed 1 by -
            to exit exit False 0.75 dur 0.25 fixed True off 0 self True when []
          any to Closed exit False 0.75 dur 0 fixed True off 0 self True when [Kick If 0]
        layer Arms 0 ik False default Still mask arm.L,arm.R
          state Still tag '' none speed 1 by -
        layer Head 0.5 ik False default - mask -

        """;

    [Fact]
    public void Every_field_is_read_whatever_the_case_of_its_key_and_left_out_fields_take_their_defaults()
    {
        var c = AnimatorController.FromJson(Everything);
        // AppendLine uses the platform's line ending while the raw literal carries that of the
        // source text, so both sides are normalised before comparing.
        Assert.Equal(EverythingRead.ReplaceLineEndings(), Describe(c).ReplaceLineEndings());
    }

    /// <summary>
    /// Most rows are broken JSON or a value of the wrong kind, such as a fraction for an int or a
    /// number for a bool. The bare null differs: it is valid JSON that holds no controller, so it
    /// is expected as a FormatException.
    /// </summary>
    public static TheoryData<string, Type> Unreadable => new()
    {
        { "", typeof(JsonException) },
        { "{ \"name\": ", typeof(JsonException) },
        { "[]", typeof(JsonException) },
        { "null", typeof(FormatException) },
        { "{ \"layers\": 3 }", typeof(JsonException) },
        { "{ \"name\": 7 }", typeof(JsonException) },
        { "{ \"clips\": [ { \"name\": \"A\", \"length\": \"long\" } ] }", typeof(JsonException) },
        { "{ \"clips\": [ { \"name\": \"A\", \"loop\": 1 } ] }", typeof(JsonException) },
        { "{ \"clips\": [ { \"name\": \"A\", \"events\": [ { \"int\": 1.5 } ] } ] }", typeof(JsonException) },
        { "{ \"parameters\": [ { \"name\": \"P\", \"type\": \"Colour\" } ] }", typeof(JsonException) },
        { "{ \"parameters\": [ { \"name\": \"P\", \"type\": \"\" } ] }", typeof(JsonException) },
        { "{ \"layers\": [ { \"name\": \"L\", \"states\": [ { \"name\": \"S\", \"transitions\": [ { \"conditions\": [ { \"mode\": \"Sometimes\" } ] } ] } ] } ] }", typeof(JsonException) },
    };

    /// <summary>What the game's loader catches: a broken file is reported, never half-read or a crash.</summary>
    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_document_fails_with_the_error_its_callers_catch(string json, Type error)
    {
        // The exception is recorded and then checked for assignability because the JSON reader may
        // throw a subclass of JsonException, which an exact type check would reject.
        var e = Record.Exception(() => AnimatorController.FromJson(json));
        Assert.NotNull(e);
        Assert.IsAssignableFrom(error, e);
    }
}
