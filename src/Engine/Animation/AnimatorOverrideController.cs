/*
 * Swaps clips by name over another controller, whose source controller it passes through
 * unchanged. The indexer edits the replacements, ApplyOverrides and GetOverrides go through it in
 * bulk, and Resolve gives the clip to play. The base may itself be an override, so lookups can
 * chain.
 */
namespace Engine.Animation;

/// <summary>A controller that plays another controller's states with some clips replaced, by original clip name.</summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<string, AnimationClip> overrides = new(StringComparer.Ordinal);

    public RuntimeAnimatorController BaseController { get; }

    public AnimatorOverrideController(RuntimeAnimatorController baseController, string name = "Override")
    {
        BaseController = baseController;
        Name = name;
    }

    public override AnimatorController Source => BaseController.Source;

    /// <summary>The replacement for a clip name of the base controller (null clears it).</summary>
    public AnimationClip? this[string originalClipName]
    {
        get => overrides.TryGetValue(originalClipName, out var c) ? c : null;
        set
        {
            if (value is null) overrides.Remove(originalClipName);
            else overrides[originalClipName] = value;
        }
    }

    public int OverridesCount => overrides.Count;

    public override AnimationClip Resolve(AnimationClip clip)
    {
        // An entry here wins over the base and is keyed by the incoming clip's name: if the base
        // turns Run into Jog, an entry for Run applies but one for Jog does not.
        var inner = BaseController.Resolve(clip);
        return overrides.TryGetValue(clip.Name, out var o) ? o : inner;
    }

    public List<KeyValuePair<AnimationClip, AnimationClip?>> GetOverrides()
    {
        var list = new List<KeyValuePair<AnimationClip, AnimationClip?>>();
        // A null value means no replacement here, even if the base has one.
        foreach (var clip in Source.SourceClips()) list.Add(new(clip, this[clip.Name]));
        return list;
    }

    public void ApplyOverrides(IEnumerable<KeyValuePair<AnimationClip, AnimationClip?>> pairs)
    {
        // A null replacement clears that entry; names not listed keep theirs.
        foreach (var (orig, repl) in pairs) this[orig.Name] = repl;
    }
}
