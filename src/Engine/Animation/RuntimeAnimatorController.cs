namespace Engine.Animation;

/// <summary>What an animator plays: a controller, or an override of one that swaps clips.</summary>
public abstract class RuntimeAnimatorController
{
    public string Name { get; set; } = "";

    /// <summary>The controller whose layers and parameters are used.</summary>
    public abstract AnimatorController Source { get; }

    /// <summary>The clip to play in place of a clip of the source controller.</summary>
    public abstract AnimationClip Resolve(AnimationClip clip);

    /// <summary>Every distinct clip, after overrides, in the order the states name them.</summary>
    public AnimationClip[] AnimationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var clip in Source.SourceClips())
            {
                var c = Resolve(clip);
                if (!list.Contains(c)) list.Add(c);
            }
            return list.ToArray();
        }
    }
}
