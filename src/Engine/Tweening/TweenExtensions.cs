/*
 * Builds tweens for common engine objects by handing Tweens.To or Tweens.Shake a getter, a setter
 * and an end value or shake settings, with the animated object passed last. Single-component forms
 * read the rest of the value afresh at each write, so they combine with changes to the other
 * components, while whole-value forms overwrite all of it. The scalar overloads of scale and shake
 * forward to the vector ones. The rotation shake and the typewriter also keep state of their own
 * in captured locals.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of the usual things: positions, rotations, scales, fades, fills, slider values and typewriters.</summary>
public static class TweenExtensions
{
    // Transform -------------------------------------------------------------------------------------------

    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, end, duration, t);

    /// <summary>
    /// The setter copies the position of that moment and replaces X alone: if other code moves Y
    /// from 1 to 3 during the tween, the next write keeps 3.
    /// </summary>
    public static Tweener<float> TweenMoveX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.X, v => t.Position = t.Position with { X = v }, end, duration, t);

    /// <summary>
    /// Can run beside TweenMoveX on one transform without either undoing the other; a simultaneous
    /// TweenMove would write Y too.
    /// </summary>
    public static Tweener<float> TweenMoveY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, end, duration, t);

    public static Tweener<float> TweenMoveZ(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.Z, v => t.Position = t.Position with { Z = v }, end, duration, t);

    /// <summary>
    /// The end is relative to the parent, so the motion is carried along when the parent moves,
    /// whereas TweenMove aims at a fixed world position.
    /// </summary>
    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration, t);

    public static Tweener<float> TweenLocalMoveX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, end, duration, t);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, end, duration, t);

    public static Tweener<float> TweenLocalMoveZ(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, end, duration, t);

    /// <summary>Turns to Euler angles in degrees (world).</summary>
    public static Tweener<Quaternion> TweenRotate(this Transform t, Vector3 endEuler, float duration) =>
        Tweens.To(() => t.Rotation, q => t.Rotation = q, Mathx.Euler(endEuler), duration, t);

    /// <summary>
    /// The angles become a quaternion once, at this call, and full turns are lost in it: 370
    /// degrees ends in the same orientation as 10.
    /// </summary>
    public static Tweener<Quaternion> TweenLocalRotate(this Transform t, Vector3 endEuler, float duration) =>
        Tweens.To(() => t.LocalRotation, q => t.LocalRotation = q, Mathx.Euler(endEuler), duration, t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration, t);

    /// <summary>
    /// Gives all three axes the same end: 2 becomes (2, 2, 2), so an uneven scale such as (1, 3, 1)
    /// finishes even.
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    /// <summary>
    /// Leaves the Y and Z scale as they are at each write, so axes can be stretched with different
    /// durations or eases.
    /// </summary>
    public static Tweener<float> TweenScaleX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalScale.X, v => t.LocalScale = t.LocalScale with { X = v }, end, duration, t);

    public static Tweener<float> TweenScaleY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalScale.Y, v => t.LocalScale = t.LocalScale with { Y = v }, end, duration, t);

    public static Tweener<float> TweenScaleZ(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalScale.Z, v => t.LocalScale = t.LocalScale with { Z = v }, end, duration, t);

    /// <summary>Shakes the local position around where it is, ending there.</summary>
    public static ShakeTweener ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut, t);

    /// <summary>
    /// Uses one strength for all axes; call the vector overload with a zero component to keep an
    /// axis still. The shake writes the whole local position from the origin taken at its start, so
    /// a local move running at the same time is overwritten.
    /// </summary>
    public static ShakeTweener ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.ShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation (strength in degrees per axis), ending where it was.</summary>
    public static ShakeTweener ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        // Shared by both lambdas below; the identity is only a placeholder until the getter runs
        // in the shake's Startup, which comes before the first write.
        Quaternion origin = Quaternion.Identity;
        // The getter stores the real rotation but reports zero, so the shake works on plain angle
        // offsets around zero. The setter applies each offset on top of the stored rotation, and
        // the final offset of zero restores it exactly as captured, after any delay.
        return Tweens.Shake(() => { origin = t.LocalRotation; return Vector3.Zero; }, v => t.LocalRotation = origin * Mathx.Euler(v), duration, strength, vibrato, randomness, fadeOut, t);
    }

    /// <summary>
    /// The strength is in degrees, hence the larger default than for positions. With vibrato 10, a
    /// 0.5 s shake makes 5 jumps, scaled by 1, 0.8, 0.6, 0.4 and 0.2 when fading out.
    /// </summary>
    public static ShakeTweener ShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.ShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    // Rect transform --------------------------------------------------------------------------------------

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, end, duration, rt);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        Tweens.To(() => rt.SizeDelta, v => rt.SizeDelta = v, end, duration, rt);

    // Fades and colours -----------------------------------------------------------------------------------

    public static Tweener<float> TweenFade(this CanvasGroup g, float end, float duration) =>
        Tweens.To(() => g.Alpha, v => g.Alpha = v, end, duration, g);

    /// <summary>
    /// Reads and writes alpha alone, so a tint changed while the fade runs is kept.
    /// </summary>
    public static Tweener<float> TweenFade(this Graphic g, float end, float duration) =>
        Tweens.To(() => g.Color.A, v => g.Color = g.Color with { A = v }, end, duration, g);

    /// <summary>
    /// Alpha is part of the colour, so this competes with a TweenFade on the same graphic; give the
    /// end colour the alpha that should remain.
    /// </summary>
    public static Tweener<Color> TweenColor(this Graphic g, Color end, float duration) =>
        Tweens.To(() => g.Color, v => g.Color = v, end, duration, g);

    public static Tweener<float> TweenFade(this SpriteRenderer s, float end, float duration) =>
        Tweens.To(() => s.Color.A, v => s.Color = s.Color with { A = v }, end, duration, s);

    public static Tweener<Color> TweenColor(this SpriteRenderer s, Color end, float duration) =>
        Tweens.To(() => s.Color, v => s.Color = v, end, duration, s);

    /// <summary>
    /// Works on the alpha of the material's Color; for a colour stored under another property name,
    /// use the TweenColor overload that takes one.
    /// </summary>
    public static Tweener<float> TweenFade(this Material m, float end, float duration) =>
        Tweens.To(() => m.Color.A, v => m.Color = m.Color with { A = v }, end, duration, m);

    public static Tweener<Color> TweenColor(this Material m, Color end, float duration) =>
        Tweens.To(() => m.Color, v => m.Color = v, end, duration, m);

    /// <summary>Tweens a named colour property of a material.</summary>
    public static Tweener<Color> TweenColor(this Material m, Color end, string property, float duration) =>
        Tweens.To(() => m.GetColor(property), v => m.SetColor(property, v), end, duration, m);

    /// <summary>
    /// The end value comes before the property name, and the name is used again at each read and
    /// write.
    /// </summary>
    public static Tweener<float> TweenFloat(this Material m, float end, string property, float duration) =>
        Tweens.To(() => m.GetFloat(property), v => m.SetFloat(property, v), end, duration, m);

    // Controls --------------------------------------------------------------------------------------------

    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration) =>
        Tweens.To(() => image.FillAmount, v => image.FillAmount = v, end, duration, image);

    /// <summary>
    /// Steps go through the Value property, so whatever its setter does happens during the tween
    /// and not just at the end.
    /// </summary>
    public static Tweener<float> TweenValue(this Slider slider, float end, float duration) =>
        Tweens.To(() => slider.Value, v => slider.Value = v, end, duration, slider);

    /// <summary>Shows the text's characters one by one from none to all (linear unless eased).</summary>
    public static Tweener<float> TweenTypewriter(this Text text, float duration)
    {
        // Hides the text at the call, not at the first step, so nothing shows while a delay runs.
        text.VisibleCharacters = 0;
        // Progress is kept as a fraction here because VisibleCharacters holds whole numbers and
        // would lose the part between two characters.
        float shown = 0f;
        var tw = Tweens.To(() => shown, v =>
        {
            shown = v;
            // The small addition makes up for float rounding, so 4.99995 counts as 5 characters
            // while 7.5 still shows 7. The end count is read once, at the call, so text assigned
            // later does not change how far the tween runs.
            text.VisibleCharacters = (int)MathF.Floor(v + 1e-4f);
        }, text.CharacterCount, duration, text);
        // Replaces the default ease so characters appear at an even pace; set before returning, it
        // can still be overridden by the caller.
        tw.ease = Ease.Linear;
        return tw;
    }
}
