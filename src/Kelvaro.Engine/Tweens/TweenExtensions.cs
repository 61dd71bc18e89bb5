using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tweens;

/// <summary>How a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation.</summary>
    Fast = 0,

    /// <summary>Through the Euler angles as given, so 0 to 720 spins twice.</summary>
    FastBeyond360 = 1,

    /// <summary>The given Euler angles are added to the start, in local space.</summary>
    LocalAxisAdd = 2,
}

/// <summary>Tweens of transforms, rect transforms and materials. Each returns the tween, already playing.</summary>
public static class TweenExtensions
{
    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Color, Color, float, Color> LerpColor = Color.LerpUnclamped;

    public static TweenManager Tweens(this World world) => world.Module<TweenManager>();

    public static Tween TweenPosition(this Transform t, Vector3 end, float duration)
        => Add(t, new TransformTween(t, TransformChannel.Position, end, duration));

    public static Tween TweenLocalPosition(this Transform t, Vector3 end, float duration)
        => Add(t, new TransformTween(t, TransformChannel.LocalPosition, end, duration));

    /// <summary>Moves by an offset from wherever the transform is when the tween starts.</summary>
    public static Tween TweenMoveBy(this Transform t, Vector3 offset, float duration)
        => Add(t, new TransformTween(t, TransformChannel.Position, offset, duration, relative: true));

    /// <summary>Moves one world axis (0 x, 1 y, 2 z) to a value; the other two are left to whatever else moves them.</summary>
    public static Tween TweenPositionAxis(this Transform t, int axis, float end, float duration)
        => Add(t, new TransformTween(t, TransformChannel.Position, axis, end, duration));

    public static Tween TweenLocalPositionAxis(this Transform t, int axis, float end, float duration)
        => Add(t, new TransformTween(t, TransformChannel.LocalPosition, axis, end, duration));

    public static Tween TweenScale(this Transform t, Vector3 end, float duration)
        => Add(t, new TransformTween(t, TransformChannel.LocalScale, end, duration));

    public static Tween TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    /// <summary>Rotates to world Euler angles (degrees).</summary>
    public static Tween TweenRotation(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => TweenRotationCore(t, endEuler, duration, mode, local: false);

    public static Tween TweenLocalRotation(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => TweenRotationCore(t, endEuler, duration, mode, local: true);

    public static Tween TweenRotation(this Transform t, Quaternion end, float duration)
        => Add(t, new TransformTween(t, TransformChannel.Rotation, end, duration));

    /// <summary>Turns by <paramref name="degrees"/> about a local axis; several turns past 360 spin fully.</summary>
    public static Tween TweenRotateAround(this Transform t, Vector3 localAxis, float degrees, float duration)
    {
        Quaternion start = Quaternion.Identity;
        float angle = 0f;
        var tween = new ValueTween<float>(() =>
        {
            start = t.LocalRotation;
            return 0f;
        }, v =>
        {
            angle = v;
            t.LocalRotation = start * MathX.AngleAxis(angle, localAxis);
        }, degrees, duration, LerpFloat);
        return Add(t, tween);
    }

    /// <summary>Turns to face a world point.</summary>
    public static Tween TweenLookAt(this Transform t, Vector3 worldPoint, float duration)
    {
        Vector3 direction = worldPoint - t.Position;
        return t.TweenRotation(MathX.LookRotation(direction, Vector3.UnitY), duration);
    }

    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true)
        => Add(t, new ShakeTween(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, fadeOut, t.World.Tweens().Random));

    public static Tween TweenShakeRotation(this Transform t, float duration, Vector3 strengthDegrees, int vibrato = 10, bool fadeOut = true)
        => Add(t, new ShakeTween(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, duration, strengthDegrees, vibrato, fadeOut, t.World.Tweens().Random));

    public static Tween TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true)
        => Add(t, new ShakeTween(() => t.LocalScale, v => t.LocalScale = v, duration, strength, vibrato, fadeOut, t.World.Tweens().Random));

    /// <summary>Moves through waypoints along a smooth (Catmull-Rom) path at even speed.</summary>
    public static Tween TweenPath(this Transform t, Vector3[] waypoints, float duration, bool closed = false, bool orientToPath = false, bool local = false)
        => t.World.Tweens().Add(new PathTween(t, waypoints, duration, closed, orientToPath, local));

    public static Tween TweenAnchoredPosition(this RectTransform t, Vector2 end, float duration)
        => Add(t, new ValueTween<Vector2>(() => t.AnchoredPosition, v => t.AnchoredPosition = v, end, duration, LerpVector2));

    public static Tween TweenSizeDelta(this RectTransform t, Vector2 end, float duration)
        => Add(t, new ValueTween<Vector2>(() => t.SizeDelta, v => t.SizeDelta = v, end, duration, LerpVector2));

    /// <summary>Tweens a material's colour; <paramref name="world"/> plays it.</summary>
    public static Tween TweenColor(this Material m, World world, Color end, float duration)
        => world.Tweens().Add(new ValueTween<Color>(() => m.Color, v => m.Color = v, end, duration, LerpColor)).SetTarget(m);

    public static Tween TweenAlpha(this Material m, World world, float end, float duration)
        => world.Tweens().Add(new ValueTween<float>(() => m.Color.A, v => m.Color = m.Color.WithAlpha(v), end, duration, LerpFloat)).SetTarget(m);

    /// <summary>A colour through any getter and setter (images, text and sprites use this).</summary>
    public static ValueTween<Color> TweenColor(this TweenManager tweens, object target, Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        ValueTween<Color> tween = tweens.Add(new ValueTween<Color>(getter, setter, end, duration, LerpColor));
        tween.SetTarget(target);
        return tween;
    }

    /// <summary>A float through any getter and setter (alphas, fills, volumes).</summary>
    public static ValueTween<float> TweenFloat(this TweenManager tweens, object target, Func<float> getter, Action<float> setter, float end, float duration)
    {
        ValueTween<float> tween = tweens.Add(new ValueTween<float>(getter, setter, end, duration, LerpFloat));
        tween.SetTarget(target);
        return tween;
    }

    private static Tween TweenRotationCore(Transform t, Vector3 endEuler, float duration, RotateMode mode, bool local)
        => mode is RotateMode.FastBeyond360 or RotateMode.LocalAxisAdd
            ? TweenEulerRotation(t, endEuler, duration, mode, local)
            : Add(t, new TransformTween(t, local ? TransformChannel.LocalRotation : TransformChannel.Rotation, MathX.FromEuler(endEuler), duration));

    /// <summary>The rotations that run through Euler angles: beyond 360, or added to the start.</summary>
    private static Tween TweenEulerRotation(Transform t, Vector3 endEuler, float duration, RotateMode mode, bool local)
    {
        Func<Quaternion> get = local ? () => t.LocalRotation : () => t.Rotation;
        Action<Quaternion> set = local ? q => t.LocalRotation = q : q => t.Rotation = q;
        if (mode == RotateMode.FastBeyond360)
        {
            Vector3 startEuler = Vector3.Zero;
            return Add(t, new ValueTween<Vector3>(() =>
            {
                startEuler = MathX.ToEuler(get());
                return startEuler;
            }, v => set(MathX.FromEuler(v)), endEuler, duration, LerpVector3));
        }
        Quaternion start = Quaternion.Identity;
        return Add(t, new ValueTween<Vector3>(() =>
        {
            start = get();
            return Vector3.Zero;
        }, v => set(start * MathX.FromEuler(v)), endEuler, duration, LerpVector3));
    }

    private static Tween Add(Transform t, Tween tween)
    {
        tween.SetTarget(t);
        return t.World.Tweens().Add(tween);
    }
}
