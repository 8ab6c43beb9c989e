// Tweens started from their targets: transforms (move, scale, rotate, punch, shake, jump,
// paths), rect transforms (anchored position), sprite renderers, materials and texts (colour,
// alpha), audio sources (volume), sliders (value) and cameras (orthographic size, field of
// view, background). Each tween's target is the object it was called on, so Tween.Kill(target) and
// Tween.IsTweening(target) find it and it dies with that object. Other target kinds add a
// TweenProperty and one call of Tween.To, as the colour and alpha tweens below do.
using System;
using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>
/// Starts tweens directly from engine objects. The extension methods pair the object with a static
/// accessor from TweenProperties, hand both to Tween.To with an end value and a duration, and
/// return the tween so that the caller can chain more settings. Punches, shakes, jumps and paths go
/// through helpers that first create a plain Vector3 tween and then give it its special motion with
/// a second call. RotateMode picks between two accessors for one rotation: a quaternion, or three
/// angles treated as numbers.
/// </summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation.</summary>
    Fast,
    /// <summary>Each Euler angle moves by number from its current value (can turn beyond 360).</summary>
    Euler,
}

/// <summary>
/// Accessors are built once, when the type is initialised, and hold no target: the object comes in
/// as an argument on each read and write, so one instance can serve many tweens at the same time. A
/// new entry must keep to this, because a lambda that captured an object would write to that object
/// whatever the tween's target was.
/// </summary>
public static class TweenProperties
{
    public static readonly TweenProperty<Transform, Vector3> Position = new(static t => t.Position, static (t, v) => t.Position = v);
    public static readonly TweenProperty<Transform, Vector3> LocalPosition = new(static t => t.LocalPosition, static (t, v) => t.LocalPosition = v);
    public static readonly TweenProperty<Transform, Vector3> LocalScale = new(static t => t.LocalScale, static (t, v) => t.LocalScale = v);
    /// <summary>
    /// The rotation accessors carry quaternions, so a tween through them blends between two
    /// orientations and knows nothing of full turns.
    /// </summary>
    public static readonly TweenProperty<Transform, Quaternion> Rotation = new(static t => t.Rotation, static (t, v) => t.Rotation = v);
    public static readonly TweenProperty<Transform, Quaternion> LocalRotation = new(static t => t.LocalRotation, static (t, v) => t.LocalRotation = v);
    /// <summary>
    /// Here the same orientation is seen as three separate angles in a Vector3, which lets each
    /// angle run through values such as 450 on its way. RotateMode.Euler relies on this, and the
    /// local version below also serves the rotation punch and shake.
    /// </summary>
    public static readonly TweenProperty<Transform, Vector3> EulerAngles = new(static t => t.EulerAngles, static (t, v) => t.EulerAngles = v);
    public static readonly TweenProperty<Transform, Vector3> LocalEulerAngles = new(static t => t.LocalEulerAngles, static (t, v) => t.LocalEulerAngles = v);

    /// <summary>
    /// Position is a property that returns a struct, so one component can't be assigned in place:
    /// the setter copies the vector, changes X and writes it all back. The copy is taken afresh on
    /// each step, so an X tween and a Y tween can share a transform. With the position at (1, 2,
    /// 3), setting 5 gives (5, 2, 3), keeping whatever Y and Z hold at that moment.
    /// </summary>
    public static readonly TweenProperty<Transform, float> PositionX = new(static t => t.Position.X, static (t, v) => { var p = t.Position; p.X = v; t.Position = p; });
    public static readonly TweenProperty<Transform, float> PositionY = new(static t => t.Position.Y, static (t, v) => { var p = t.Position; p.Y = v; t.Position = p; });
    public static readonly TweenProperty<Transform, float> PositionZ = new(static t => t.Position.Z, static (t, v) => { var p = t.Position; p.Z = v; t.Position = p; });
    /// <summary>
    /// Same copy, change and write back as for the world axes, but on the local position, so the
    /// two untouched axes keep their values relative to the parent.
    /// </summary>
    public static readonly TweenProperty<Transform, float> LocalPositionX = new(static t => t.LocalPosition.X, static (t, v) => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; });
    public static readonly TweenProperty<Transform, float> LocalPositionY = new(static t => t.LocalPosition.Y, static (t, v) => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; });
    public static readonly TweenProperty<Transform, float> LocalPositionZ = new(static t => t.LocalPosition.Z, static (t, v) => { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; });
    /// <summary>
    /// The copied vector is a scale here, despite being called p; the other two factors are read
    /// again on each write and stay as they are.
    /// </summary>
    public static readonly TweenProperty<Transform, float> LocalScaleX = new(static t => t.LocalScale.X, static (t, v) => { var p = t.LocalScale; p.X = v; t.LocalScale = p; });
    public static readonly TweenProperty<Transform, float> LocalScaleY = new(static t => t.LocalScale.Y, static (t, v) => { var p = t.LocalScale; p.Y = v; t.LocalScale = p; });
    public static readonly TweenProperty<Transform, float> LocalScaleZ = new(static t => t.LocalScale.Z, static (t, v) => { var p = t.LocalScale; p.Z = v; t.LocalScale = p; });

    /// <summary>
    /// Writes all four channels, alpha included. A colour tween and a fade on the same sprite
    /// therefore both set the alpha, and the one that steps later in the frame decides what is
    /// seen.
    /// </summary>
    public static readonly TweenProperty<SpriteRenderer, Color> SpriteColor = new(static r => r.Color, static (r, c) => r.Color = c);
    /// <summary>
    /// Takes the current colour on each write and replaces only its alpha, so red, green and blue
    /// changed by other code during the fade are kept.
    /// </summary>
    public static readonly TweenProperty<SpriteRenderer, float> SpriteAlpha = new(static r => r.Color.A, static (r, a) => r.Color = r.Color.WithAlpha(a));

    public static readonly TweenProperty<RectTransform, Vector2> AnchoredPosition = new(static t => t.AnchoredPosition, static (t, v) => t.AnchoredPosition = v);
    /// <summary>
    /// Changes one axis of a copied Vector2, so separate X and Y tweens of the same rect transform
    /// don't overwrite each other's axis.
    /// </summary>
    public static readonly TweenProperty<RectTransform, float> AnchoredPositionX = new(static t => t.AnchoredPosition.X, static (t, v) => { var p = t.AnchoredPosition; p.X = v; t.AnchoredPosition = p; });
    public static readonly TweenProperty<RectTransform, float> AnchoredPositionY = new(static t => t.AnchoredPosition.Y, static (t, v) => { var p = t.AnchoredPosition; p.Y = v; t.AnchoredPosition = p; });

    public static readonly TweenProperty<Material, Color> MaterialColor = new(static m => m.Color, static (m, c) => m.Color = c);
    /// <summary>
    /// The material's colour is read again on each step, so a fade leaves red, green and blue to
    /// whoever else sets them.
    /// </summary>
    public static readonly TweenProperty<Material, float> MaterialAlpha = new(static m => m.Color.A, static (m, a) => m.Color = m.Color.WithAlpha(a));

    public static readonly TweenProperty<TextMesh, Color> TextMeshColor = new(static t => t.Color, static (t, c) => t.Color = c);
    public static readonly TweenProperty<TextMesh, float> TextMeshAlpha = new(static t => t.Color.A, static (t, a) => t.Color = t.Color.WithAlpha(a));
    /// <summary>
    /// Typed to the base class Graphic: the accessor casts its target to Graphic, so one entry
    /// covers the derived kinds and no accessor per widget is needed.
    /// </summary>
    public static readonly TweenProperty<Graphic, Color> GraphicColor = new(static g => g.Color, static (g, c) => g.Color = c);
    public static readonly TweenProperty<Graphic, float> GraphicAlpha = new(static g => g.Color.A, static (g, a) => g.Color = g.Color.WithAlpha(a));

    public static readonly TweenProperty<AudioSource, float> Volume = new(static s => s.Volume, static (s, v) => s.Volume = v);

    /// <summary>
    /// Writes through the Value property rather than a backing field, so whatever the slider does
    /// when its value is set also happens on each step of a tween.
    /// </summary>
    public static readonly TweenProperty<Slider, float> SliderValue = new(static s => s.Value, static (s, v) => s.Value = v);

    public static readonly TweenProperty<Camera, float> OrthographicSize = new(static c => c.OrthographicSize, static (c, v) => c.OrthographicSize = v);
    public static readonly TweenProperty<Camera, float> FieldOfView = new(static c => c.FieldOfView, static (c, v) => c.FieldOfView = v);
    public static readonly TweenProperty<Camera, Color> BackgroundColor = new(static c => c.BackgroundColor, static (c, v) => c.BackgroundColor = v);
}

/// <summary>
/// ColorTo and FadeTo exist for several target kinds, and the static type of the object picks the
/// overload and so the accessor. The return type tells what is being tweened: Tweener&lt;float&gt;
/// for a single axis or number, Tweener&lt;Vector3&gt; for a whole vector. The rotations that take
/// a RotateMode return the base Tween, because their two branches produce tweeners of different
/// value types.
/// </summary>
public static class TweenExtensions
{
    // ---- Position ----

    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 end, float duration, bool snapping = false)
        => Tween.To(t, TweenProperties.Position, end, duration).SetSnapping(snapping);

    /// <summary>
    /// Drives X alone and leaves Y and Z free, so it can run beside MoveYTo with another duration
    /// or ease. A MoveTo on the same transform writes all three axes and would compete with it.
    /// </summary>
    public static Tweener<float> MoveXTo(this Transform t, float end, float duration, bool snapping = false)
        => Tween.To(t, TweenProperties.PositionX, end, duration).SetSnapping(snapping);

    public static Tweener<float> MoveYTo(this Transform t, float end, float duration, bool snapping = false)
        => Tween.To(t, TweenProperties.PositionY, end, duration).SetSnapping(snapping);

    public static Tweener<float> MoveZTo(this Transform t, float end, float duration, bool snapping = false)
        => Tween.To(t, TweenProperties.PositionZ, end, duration).SetSnapping(snapping);

    /// <summary>
    /// The end is in the parent's space: if the parent moves meanwhile, the object is carried along
    /// and still arrives at the same place relative to it.
    /// </summary>
    public static Tweener<Vector3> MoveLocalTo(this Transform t, Vector3 end, float duration, bool snapping = false)
        => Tween.To(t, TweenProperties.LocalPosition, end, duration).SetSnapping(snapping);

    public static Tweener<float> MoveLocalXTo(this Transform t, float end, float duration, bool snapping = false)
        => Tween.To(t, TweenProperties.LocalPositionX, end, duration).SetSnapping(snapping);

    public static Tweener<float> MoveLocalYTo(this Transform t, float end, float duration, bool snapping = false)
        => Tween.To(t, TweenProperties.LocalPositionY, end, duration).SetSnapping(snapping);

    public static Tweener<float> MoveLocalZTo(this Transform t, float end, float duration, bool snapping = false)
        => Tween.To(t, TweenProperties.LocalPositionZ, end, duration).SetSnapping(snapping);

    // ---- Scale (local) ----

    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 end, float duration)
        => Tween.To(t, TweenProperties.LocalScale, end, duration);

    /// <summary>
    /// The number is the end scale on all three axes, not a factor on the current one: 2 on a scale
    /// of (1, 3, 1) ends at (2, 2, 2), so a stretched object also loses its stretch.
    /// </summary>
    public static Tweener<Vector3> ScaleTo(this Transform t, float uniform, float duration)
        => Tween.To(t, TweenProperties.LocalScale, new Vector3(uniform), duration);

    /// <summary>
    /// Only the X factor is driven. Together with ScaleYTo this gives a squash and stretch in which
    /// each axis has its own timing.
    /// </summary>
    public static Tweener<float> ScaleXTo(this Transform t, float end, float duration)
        => Tween.To(t, TweenProperties.LocalScaleX, end, duration);

    public static Tweener<float> ScaleYTo(this Transform t, float end, float duration)
        => Tween.To(t, TweenProperties.LocalScaleY, end, duration);

    public static Tweener<float> ScaleZTo(this Transform t, float end, float duration)
        => Tween.To(t, TweenProperties.LocalScaleZ, end, duration);

    // ---- Rotation ----

    /// <summary>World rotation to Euler angles (degrees).</summary>
    public static Tween RotateTo(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => mode == RotateMode.Fast
            ? Tween.To(t, TweenProperties.Rotation, MathUtil.Euler(endEuler), duration)
            : Tween.To(t, TweenProperties.EulerAngles, endEuler, duration);

    /// <summary>Local rotation to Euler angles (degrees).</summary>
    public static Tween RotateLocalTo(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => mode == RotateMode.Fast
            ? Tween.To(t, TweenProperties.LocalRotation, MathUtil.Euler(endEuler), duration)
            : Tween.To(t, TweenProperties.LocalEulerAngles, endEuler, duration);

    /// <summary>
    /// Takes no RotateMode, since a quaternion can't say how many turns to make. It uses the same
    /// accessor as the Fast mode of the Euler overload, which merely converts its angles first. For
    /// a spin of more than one turn, use that overload with RotateMode.Euler.
    /// </summary>
    public static Tweener<Quaternion> RotateTo(this Transform t, Quaternion end, float duration)
        => Tween.To(t, TweenProperties.Rotation, end, duration);

    /// <summary>
    /// The end is relative to the parent's rotation, so a turning parent still turns the object
    /// while this runs.
    /// </summary>
    public static Tweener<Quaternion> RotateLocalTo(this Transform t, Quaternion end, float duration)
        => Tween.To(t, TweenProperties.LocalRotation, end, duration);

    // ---- Punch and shake (local values; they end where they started) ----

    /// <summary>Vibrates the local position toward <paramref name="punch"/> and back; elasticity 0..1 is how far it swings past the start.</summary>
    public static Tweener<Vector3> PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
        => Punch(t, TweenProperties.LocalPosition, punch, duration, vibrato, elasticity).SetSnapping(snapping);

    /// <summary>
    /// Vibrato and elasticity are handed on just as for PunchPosition; only the accessor differs,
    /// so punch is measured in scale units.
    /// </summary>
    public static Tweener<Vector3> PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Punch(t, TweenProperties.LocalScale, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local Euler angles (degrees).</summary>
    public static Tweener<Vector3> PunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Punch(t, TweenProperties.LocalEulerAngles, punch, duration, vibrato, elasticity);

    /// <summary>Random offsets of the local position within <paramref name="strength"/>; randomness (0..180 degrees) is how much each shake turns from the opposite of the last.</summary>
    public static Tweener<Vector3> ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, bool snapping = false)
        => Shake(t, TweenProperties.LocalPosition, duration, strength, vibrato, randomness, fadeOut).SetSnapping(snapping);

    /// <summary>
    /// Spreads one number over X and Y and leaves Z at 0, so a strength of 1 becomes (1, 1, 0) and
    /// the object isn't shaken in depth; pass a Vector3 to shake Z too. The Vector3 argument makes
    /// the inner call pick the other overload, so this doesn't call itself. With only a duration
    /// given, this overload is the one chosen, as the other has no default strength.
    /// </summary>
    public static Tweener<Vector3> ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true, bool snapping = false)
        => t.ShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut, snapping);

    /// <summary>
    /// Strength has no default and no single-number form here: the caller states it for each axis,
    /// for example (0.2, 0.2, 0.2) for an even shake.
    /// </summary>
    public static Tweener<Vector3> ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Shake(t, TweenProperties.LocalScale, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>
    /// Shakes the local Euler angles, so strength is in degrees for each axis: (0, 0, 15) shakes
    /// only the roll about Z.
    /// </summary>
    public static Tweener<Vector3> ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Shake(t, TweenProperties.LocalEulerAngles, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>
    /// Shared by the three punch methods, which differ only in the accessor they pass.
    /// </summary>
    private static Tweener<Vector3> Punch(Transform t, TweenProperty<Transform, Vector3> p, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        // Tween.To needs an end value, but a punch has no destination, so zero is passed. SetPunch
        // must follow: without it this would be a plain tween to (0, 0, 0), taking a position to
        // the parent's origin or shrinking a scale to nothing.
        var tw = Tween.To(t, p, Vector3.Zero, duration);
        tw.SetPunch(punch, vibrato, elasticity);
        return tw;
    }

    /// <summary>
    /// Works like Punch: a tween is created with a zero end and then turned into a shake, before it
    /// is returned and so before the caller can change it.
    /// </summary>
    private static Tweener<Vector3> Shake(Transform t, TweenProperty<Transform, Vector3> p, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var tw = Tween.To(t, p, Vector3.Zero, duration);
        // With fadeOut false the flag is still handed on, so SetShake alone decides how strength
        // runs over the duration.
        tw.SetShake(strength, vibrato, randomness, fadeOut);
        return tw;
    }

    // ---- Jumps and paths ----

    /// <summary>Moves to <paramref name="end"/> in <paramref name="jumps"/> hops of height <paramref name="power"/> on Y.</summary>
    public static Tweener<Vector3> JumpTo(this Transform t, Vector3 end, float power, int jumps, float duration, bool snapping = false)
        => Jump(t, TweenProperties.Position, end, power, jumps, duration, snapping);

    /// <summary>
    /// Both the landing point and the hop height are in the parent's space, so under a tilted
    /// parent the hops rise along the parent's Y, not the world's.
    /// </summary>
    public static Tweener<Vector3> JumpLocalTo(this Transform t, Vector3 end, float power, int jumps, float duration, bool snapping = false)
        => Jump(t, TweenProperties.LocalPosition, end, power, jumps, duration, snapping);

    /// <summary>A jump of any Vector3 property (for example an anchored position, once that target kind exists).</summary>
    public static Tweener<Vector3> Jump<TTarget>(TTarget target, TweenProperty<TTarget, Vector3> property, Vector3 end, float power, int jumps, float duration, bool snapping = false)
        where TTarget : class
    {
        // Here the end is real, unlike for a punch or shake: it is where the last hop lands.
        // SetJump then adds the hops on the way, so a power of 2 with 3 jumps gives three hops of
        // height 2 within the one duration, not three times the duration.
        var tw = Tween.To(target, property, end, duration);
        tw.SetJump(power, jumps);
        return tw.SetSnapping(snapping);
    }

    /// <summary>Moves through <paramref name="points"/> (from the current position) at an even speed along the path.</summary>
    public static Tweener<Vector3> PathTo(this Transform t, ReadOnlySpan<Vector3> points, float duration, PathType type = PathType.Linear)
        => Path(t, TweenProperties.Position, points, duration, type);

    /// <summary>
    /// The points are read in the parent's space. TweenPath.Play picks this method or PathTo by its
    /// local flag, which also decides the space its start position is taken in.
    /// </summary>
    public static Tweener<Vector3> PathLocalTo(this Transform t, ReadOnlySpan<Vector3> points, float duration, PathType type = PathType.Linear)
        => Path(t, TweenProperties.LocalPosition, points, duration, type);

    /// <summary>
    /// Works on any Vector3 property of any class, with PathTo and PathLocalTo as its transform
    /// versions. The points are the stops after the start and must not include the current
    /// position. As they come in a span, the caller can pass an array or stack memory.
    /// </summary>
    public static Tweener<Vector3> Path<TTarget>(TTarget target, TweenProperty<TTarget, Vector3> property, ReadOnlySpan<Vector3> points, float duration, PathType type = PathType.Linear)
        where TTarget : class
    {
        // Must come first: points[^1] below would fail on an empty span with a less helpful error,
        // and checking before Tween.To means that no tween has been created when this throws.
        if (points.Length == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        // The last point doubles as the tween's end value: with three points, points[^1] is the
        // one at index 2. SetPath still receives the whole span, last point included.
        var tw = Tween.To(target, property, points[^1], duration);
        tw.SetPath(points, type);
        return tw;
    }

    // ---- Colours ----

    public static Tweener<Color> ColorTo(this SpriteRenderer r, Color end, float duration)
        => Tween.To(r, TweenProperties.SpriteColor, end, duration);

    /// <summary>
    /// Changes the alpha alone; to fade and tint at once, use ColorTo with the wanted alpha in its
    /// end colour rather than running both.
    /// </summary>
    public static Tweener<float> FadeTo(this SpriteRenderer r, float alpha, float duration)
        => Tween.To(r, TweenProperties.SpriteAlpha, alpha, duration);

    /// <summary>
    /// The tween belongs to the material, not to the object that shows it. Targets are matched by
    /// reference, so Tween.Kill needs this same material instance to find it.
    /// </summary>
    public static Tweener<Color> ColorTo(this Material m, Color end, float duration)
        => Tween.To(m, TweenProperties.MaterialColor, end, duration);

    /// <summary>Fades the material's main colour (_Color); the tween's target is the material.</summary>
    public static Tweener<float> FadeTo(this Material m, float alpha, float duration)
        => Tween.To(m, TweenProperties.MaterialAlpha, alpha, duration);

    public static Tweener<Color> ColorTo(this TextMesh t, Color end, float duration)
        => Tween.To(t, TweenProperties.TextMeshColor, end, duration);

    /// <summary>
    /// Drives the alpha through the text's colour, so the tint stays editable while the fade runs.
    /// </summary>
    public static Tweener<float> FadeTo(this TextMesh t, float alpha, float duration)
        => Tween.To(t, TweenProperties.TextMeshAlpha, alpha, duration);

    /// <summary>Colour of any canvas graphic (image, raw image, text).</summary>
    public static Tweener<Color> ColorTo(this Graphic g, Color end, float duration)
        => Tween.To(g, TweenProperties.GraphicColor, end, duration);

    /// <summary>
    /// Accepts any object whose type derives from Graphic; the tween's target is that very
    /// component, so a kill by target must name the component.
    /// </summary>
    public static Tweener<float> FadeTo(this Graphic g, float alpha, float duration)
        => Tween.To(g, TweenProperties.GraphicAlpha, alpha, duration);

    // ---- Canvas ----

    public static Tweener<Vector2> AnchorPosTo(this RectTransform t, Vector2 end, float duration, bool snapping = false)
        => Tween.To(t, TweenProperties.AnchoredPosition, end, duration).SetSnapping(snapping);

    /// <summary>
    /// Leaves the Y of the anchored position alone, so a panel can slide sideways while
    /// AnchorPosYTo or a layout script moves it vertically.
    /// </summary>
    public static Tweener<float> AnchorPosXTo(this RectTransform t, float end, float duration, bool snapping = false)
        => Tween.To(t, TweenProperties.AnchoredPositionX, end, duration).SetSnapping(snapping);

    public static Tweener<float> AnchorPosYTo(this RectTransform t, float end, float duration, bool snapping = false)
        => Tween.To(t, TweenProperties.AnchoredPositionY, end, duration).SetSnapping(snapping);

    /// <summary>Moves the slider's value (its listeners hear each step, as when a person drags it).</summary>
    public static Tweener<float> ValueTo(this Slider s, float end, float duration, bool snapping = false)
        => Tween.To(s, TweenProperties.SliderValue, end, duration).SetSnapping(snapping);

    // ---- Audio ----

    public static Tweener<float> VolumeTo(this AudioSource s, float end, float duration)
        => Tween.To(s, TweenProperties.Volume, end, duration);

    // ---- Cameras ----

    public static Tweener<float> OrthographicSizeTo(this Camera c, float end, float duration)
        => Tween.To(c, TweenProperties.OrthographicSize, end, duration);

    /// <summary>
    /// Separate from OrthographicSizeTo because the two drive different camera properties; neither
    /// method switches the camera's projection.
    /// </summary>
    public static Tweener<float> FieldOfViewTo(this Camera c, float end, float duration)
        => Tween.To(c, TweenProperties.FieldOfView, end, duration);

    /// <summary>
    /// Blends all four channels of the background, so an end colour with another alpha changes the
    /// alpha as well.
    /// </summary>
    public static Tweener<Color> BackgroundColorTo(this Camera c, Color end, float duration)
        => Tween.To(c, TweenProperties.BackgroundColor, end, duration);
}
