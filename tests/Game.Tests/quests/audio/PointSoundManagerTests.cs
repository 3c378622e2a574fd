/*
 * Checks that a sound requested by kind or by name is looked up in the configured rows and played
 * at a point by a pooled AudioSource. The constructor builds the pool, an inactive source object
 * to serve as pointSound, and the manager; each test then adds its rows and asks for a sound.
 * Failed lookups are judged by the logged problems, successful ones by the source found playing.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Game.GlobalComponent;

namespace Game.Tests.Quests.Audio;

public sealed class PointSoundManagerTests : EngineTest
{
    private readonly PoolManager pool;
    private readonly PointSoundManager sounds;

    public PointSoundManagerTests()
    {
        pool = new SceneObject("Pool").AddComponent<PoolManager>();
        var source = new SceneObject("PointSound");
        // Inactive and not playing on awake, so the template itself is never heard or counted by
        // Playing.
        source.SetActive(false);
        source.AddComponent<AudioSource>().PlayOnAwake = false;
        sounds = new SceneObject("Sounds").AddComponent<PointSoundManager>();
        sounds.pointSound = source;
    }

    private void Row(string name, TypeOfSound type, AudioClip clip) =>
        sounds.AudioClips.Add(new PointSoundManager.AudioClipConfig { name = name, type = type, clip = clip, volume = 0.5f });

    /// <summary>
    /// Null when nothing plays; SingleOrDefault throws on two, so it also guards against a request
    /// starting a second source.
    /// </summary>
    private AudioSource? Playing() =>
        EngineObject.FindObjectsOfType<AudioSource>().SingleOrDefault(s => s.SceneObject.ActiveInHierarchy && s.IsPlaying);

    [Fact]
    public void A_kind_without_a_row_says_so_and_plays_nothing()
    {
        Row("Hit", TypeOfSound.hit, AudioClip.Tone("hit", 440f, 0.1f));

        sounds.PlaySoundAtPoint(Vector3.Zero, TypeOfSound.Explosion);

        Assert.Equal(["Wrong type"], Problems);
        Assert.Null(Playing());
    }

    [Fact]
    public void Of_two_rows_with_one_name_the_last_plays_at_the_point_and_its_source_goes_back_after_the_clip()
    {
        host.FrameDelta = 0.1f;
        var second = AudioClip.Tone("second", 660f, 0.25f);
        Row("Hit", TypeOfSound.hit, AudioClip.Tone("first", 440f, 0.25f));
        Row("Hit", TypeOfSound.hit, second);

        sounds.PlaySoundAtPoint(new Vector3(1f, 2f, 3f), "Hit");

        var source = Playing()!;
        Assert.Same(second, source.Clip);
        Assert.Equal(new Vector3(1f, 2f, 3f), source.Transform.Position);
        // The manager's volume scales the row's own 0.5.
        Assert.Equal(sounds.currentVolume * 0.5f, source.Volume, 4);
        // 0.4 s, past the 0.25 s clip, so the source must have been deactivated by now.
        Frames(4);
        Assert.False(source.SceneObject.ActiveSelf);
        sounds.PlaySoundAtPoint(Vector3.Zero, "Miss");
        // The only problem logged is the unknown name, so the duplicate row passed without a
        // message.
        Assert.Equal(["Wrong sound name"], Problems);
    }
}
