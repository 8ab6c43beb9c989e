// Colliders, gravity and distance-field text from a machine. QA_CompositeCollider,
// QA_PhysicManager and QA_GetFromDistanceText apply each optional parameter that is given and,
// with debugLog, write a debug line for each one that is not; a missing required input is a
// logged error and the action still finishes. The engine's 2D colliders have no effector,
// auto-tiling, geometry-type, generation-type or vertex-distance settings: those parameters
// are read and have no effect, and physics materials are never applied.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using static Zoriri.Runtime.Actions.ActionHelpers;

namespace Zoriri.Runtime.Actions;

/// <summary>Sets the switches, offset and edge radius of an object's 2D composite collider.</summary>
public sealed class QA_CompositeCollider : FsmStateAction
{
    public enum GeometryType { Outlines = 0, Polygons = 1 }

    public enum GenerationType { Synchronous = 0, Manual = 1 }

    private readonly ILog log = LogFactory.CreateFor<QA_CompositeCollider>();
    public FsmSceneObject go = new();
    public FsmBool enable = new();
    public FsmBool isTrigger = new();
    public FsmBool usedByEffector = new();
    public FsmObject physicMaterial = new();
    public FsmVector2 offset = new();
    public GeometryType geometryType;
    public GenerationType generationType;
    public FsmFloat vertexDistance = new();
    public FsmFloat edgeRadius = new();
    public FsmBool baseGeometryType = new();
    public FsmBool baseGenerationType = new();
    public FsmBool debugLog = new();

    /// <summary>
    /// Marks the Fsm parameters as None, unlike the field initialisers, which leave them unmarked.
    /// The two enum fields are not touched, so they keep whatever they held before.
    /// </summary>
    public override void Reset()
    {
        go = new FsmSceneObject { IsNone = true };
        enable = new FsmBool { IsNone = true };
        isTrigger = new FsmBool { IsNone = true };
        usedByEffector = new FsmBool { IsNone = true };
        physicMaterial = new FsmObject { IsNone = true };
        offset = new FsmVector2 { IsNone = true };
        vertexDistance = new FsmFloat { IsNone = true };
        edgeRadius = new FsmFloat { IsNone = true };
        baseGeometryType = new FsmBool { IsNone = true };
        baseGenerationType = new FsmBool { IsNone = true };
        debugLog = new FsmBool { IsNone = true };
    }

    public override void OnEnter()
    {
        // Apply signals a missing input by throwing. Just this exception type becomes a log entry;
        // any other would leave OnEnter before Finish is reached.
        try { Apply(); }
        catch (InvalidOperationException e) { log.Error(e.Message); }
        Finish();
    }

    /// <summary>
    /// Both requirements, go and its collider, are checked before the first write, so a failed call
    /// leaves the collider as it was. After that each setting stands alone: one that is not given
    /// keeps the collider's present value.
    /// </summary>
    private void Apply()
    {
        if (!Given(go)) throw new InvalidOperationException("go is None");
        // go can be given and still hold no object. The truth test guards both the component
        // lookup and the name, so that case ends in the message "go (empty) has no
        // CompositeCollider2D" rather than a null dereference.
        var collider = (go.Value ? go.Value!.GetComponent<CompositeCollider2D>() : null)
            ?? throw new InvalidOperationException($"go ({(go.Value ? go.Value!.Name : "empty")}) has no CompositeCollider2D");
        if (Given(enable)) collider.Enabled = enable.Value; else Skipped("enable is none");
        if (Given(isTrigger)) collider.IsTrigger = isTrigger.Value; else Skipped("isTrigger is none");
        if (!Given(usedByEffector)) Skipped(" usedByEffector is none");
        if (Given(offset)) collider.Offset = offset.Value; else Skipped(" offset is none");
        // The flag works in reverse: the line is held back only when baseGeometryType is given and
        // false. Not given, or given as true, both count as leaving the geometry type alone. The
        // next check treats baseGenerationType the same way.
        if (!(Given(baseGeometryType) && !baseGeometryType.Value)) Skipped("geometryType is none");
        if (!(Given(baseGenerationType) && !baseGenerationType.Value)) Skipped("generationType is none");
        if (!Given(vertexDistance)) Skipped("vertexDistance is none");
        if (Given(edgeRadius)) collider.EdgeRadius = edgeRadius.Value; else Skipped("edgeRadius is none");
    }

    private void Skipped(string line)
    {
        if (debugLog.Value) log.Debug(line);
    }
}

/// <summary>The keep flags of QA_BoxCollider2D: a set flag keeps the collider's current value of that property.</summary>
[Serializable]
public sealed class QA_BoxCollider2D_Param
{
    /// <summary>
    /// The flags start false, so a fresh instance keeps nothing.
    /// </summary>
    public bool enabled, material, isTrigger, usedByEffector, usedByComposite, autoTiling, offset, size, edgeRadius;
}

/// <summary>Configures (adding when needed) an object's 2D box collider; the first BaseValue entry says what to keep.</summary>
public sealed class QA_BoxCollider2D : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public bool enabled = true;
    public PhysicMaterial? material;
    public bool isTrigger, usedByEffector, usedByComposite, autoTiling;
    public Vector2 offset;
    /// <summary>
    /// Like the other settings here, this default is written unless its keep flag is set: an action
    /// left as constructed resizes an existing box to 1 by 1.
    /// </summary>
    public Vector2 size = Vector2.One;
    public float edgeRadius;
    public QA_BoxCollider2D_Param[] BaseValue = Array.Empty<QA_BoxCollider2D_Param>();

    public override void OnEnter()
    {
        if (Resolve(this, gameObject) is { } so)
        {
            // An existing box is reused, and a new one is added only when the lookup gives null.
            // For a box added here, a keep flag preserves the value the new component came with.
            var box = so.GetComponent<BoxCollider2D>() ?? so.AddComponent<BoxCollider2D>();
            // An empty array or a null first entry falls back to flags that are all false, so the
            // six properties below are all written. With only size set in the entry, Size stays
            // and the other five are overwritten.
            var keep = BaseValue.Length > 0 && BaseValue[0] is { } k ? k : new QA_BoxCollider2D_Param();
            if (!keep.enabled) box.Enabled = enabled;
            if (!keep.isTrigger) box.IsTrigger = isTrigger;
            if (!keep.usedByComposite) box.UsedByComposite = usedByComposite;
            if (!keep.offset) box.Offset = offset;
            if (!keep.size) box.Size = size;
            if (!keep.edgeRadius) box.EdgeRadius = edgeRadius;
        }
        Finish();
    }
}

/// <summary>Sets the centre of the given object's capsule collider, coordinate by coordinate.</summary>
public sealed class QK_SetCapsuleColliderProperties : FsmStateAction
{
    public FsmOwnerDefault CapsuleColliderSceneObject = new();
    public FsmFloat CenterX = new() { IsNone = true };
    public FsmFloat CenterY = new() { IsNone = true };
    public FsmFloat CenterZ = new() { IsNone = true };

    public override void OnEnter()
    {
        // The object is read straight from the SceneObject variable, not through Resolve as in the
        // other actions here that take an FsmOwnerDefault. With no variable, no object or no
        // capsule, nothing moves and the action just finishes.
        var variable = CapsuleColliderSceneObject?.SceneObject;
        if (Given(variable) && variable!.Value && variable.Value!.GetComponent<CapsuleCollider>() is { } capsule)
        {
            // The present centre fills in the coordinates that are not given: from (1, 2, 3) with
            // only CenterY given as 5, the result is (1, 5, 3).
            var c = capsule.Center;
            capsule.Center = new Vector3(Given(CenterX) ? CenterX.Value : c.X, Given(CenterY) ? CenterY.Value : c.Y, Given(CenterZ) ? CenterZ.Value : c.Z);
        }
        Finish();
    }
}

/// <summary>The size of an object's 2D box collider, or the extent (with the origin) of its polygon's first path.</summary>
public sealed class YZ2_QB_GetBoxCollider2DSize : FsmStateAction
{
    public FsmOwnerDefault obj = new();
    public FsmBool considerScale = false;
    public FsmVector3 storeSize = new();
    public FsmFloat storeXSize = new();
    public FsmFloat storeYSize = new();
    private SceneObject? target;
    private BoxCollider2D? box;
    private PolygonCollider2D? polygon;

    public override void Reset()
    {
        obj = new FsmOwnerDefault();
        // Differs from the field initialiser, which is false: scaling is on after a Reset but off
        // in an instance that was only constructed.
        considerScale = true;
        storeSize = new FsmVector3();
        storeXSize = new FsmFloat();
        storeYSize = new FsmFloat();
    }

    public override void OnEnter()
    {
        target = Resolve(this, obj);
        box = target?.GetComponent<BoxCollider2D>();
        polygon = target?.GetComponent<PolygonCollider2D>();
        // Stays null without a box. A polygon, when present, replaces this value below, so it wins
        // over a box on the same object.
        Vector2? size = box is null ? null : box.Size;
        if (polygon is not null)
        {
            // Starting at zero, not at the first point, is what brings the origin into the extent:
            // points from x = 2 to x = 5 give a width of 5, points from -1 to 3 give 4. A polygon
            // without paths gives a size of zero.
            float minX = 0f, maxX = 0f, minY = 0f, maxY = 0f;
            foreach (var p in polygon.PathCount > 0 ? polygon.GetPath(0) : Array.Empty<Vector2>())
            {
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxY = MathF.Max(maxY, p.Y);
            }
            size = new Vector2(maxX - minX, maxY - minY);
        }
        // With neither collider the three outputs keep their earlier values.
        if (size is { } s)
        {
            // Uses the object's own local scale only, not its parents', and keeps the sign: a box
            // 2 wide under an X scale of -3 reports -6.
            if (considerScale.Value) s *= new Vector2(target!.Transform.LocalScale.X, target.Transform.LocalScale.Y);
            storeSize.Value = new Vector3(s, 0f);
            storeXSize.Value = s.X;
            storeYSize.Value = s.Y;
        }
        Finish();
    }
}

/// <summary>The size of a collider's bounds in the scene, as a vector and along one axis.</summary>
public sealed class QG_ColliderBounds : FsmStateAction
{
    /// <summary>
    /// Inside this class the name hides System.Type, which the using directive would otherwise
    /// supply.
    /// </summary>
    public enum Type { x = 0, y = 1, z = 2 }

    private readonly ILog log = LogFactory.CreateFor<QG_ColliderBounds>();
    public FsmOwnerDefault Go = new();
    public FsmBool inChildren = new();
    public Type boundsType;
    public FsmFloat value = new();
    public FsmVector3 valuesVec3 = new();
    public bool everyFrame;
    private Collider? collider3D;
    private Collider2D? collider2D;
    private bool reported;

    public override void OnEnter()
    {
        // Cleared on entry so that a later visit can warn again.
        reported = false;
        Measure();
        // With everyFrame set the action does not finish by itself; OnUpdate goes on measuring.
        if (!everyFrame) Finish();
    }

    public override void OnUpdate() => Measure();

    /// <summary>
    /// Looks up the object and its collider afresh on each call, so an every-frame run follows a
    /// changed object or a collider added later. When none is found, both outputs keep their last
    /// values.
    /// </summary>
    private void Measure()
    {
        var so = Resolve(this, Go);
        bool deep = inChildren.Value;
        collider3D = so is null ? null : deep ? so.GetComponentInChildren<Collider>() : so.GetComponent<Collider>();
        // A 3D collider takes precedence, and a 2D one is sought only when there is none. With
        // inChildren set, a 3D collider found in a child therefore beats a 2D one on the object
        // itself.
        collider2D = collider3D is not null || so is null ? null : deep ? so.GetComponentInChildren<Collider2D>() : so.GetComponent<Collider2D>();
        if (collider3D is null && collider2D is null)
        {
            // Once a visit: an every-frame measure would repeat it each frame.
            if (!reported) log.Warning("{0} has no collider", so ? so!.Name : "(no object)");
            reported = true;
            return;
        }
        var size = collider3D is not null ? collider3D.Bounds.Size : collider2D!.Bounds.Size;
        valuesVec3.Value = size;
        // Asking a 2D collider for z leaves value unchanged, though valuesVec3 has already been
        // written. The last arm of the switch thus serves z for 3D colliders.
        if (collider2D is not null && boundsType == Type.z) log.Warning("collider2 dont have bounds z");
        else value.Value = boundsType switch { Type.x => size.X, Type.y => size.Y, _ => size.Z };
    }
}

/// <summary>Sets the gravity of 3D physics.</summary>
public sealed class QA_PhysicManager : FsmStateAction
{
    public FsmVector3 gravity;

    public QA_PhysicManager() => gravity = new FsmVector3 { Value = new Vector3(0f, -9.81f, 0f) };

    public override void OnEnter()
    {
        // Gravity is a static setting, so it acts on the whole 3D simulation, and nothing here
        // restores the former value when the state is left.
        if (Given(gravity)) Physics.Gravity = gravity.Value;
        Finish();
    }
}

/// <summary>Reads the text and colour of an object's distance-field text.</summary>
public sealed class QA_GetFromDistanceText : FsmStateAction
{
    private readonly ILog log = LogFactory.CreateFor<QA_GetFromDistanceText>();
    public FsmSceneObject distanceTextGo = new();
    /// <summary>
    /// Marked None from the start, as is color, so each output is skipped until a variable is
    /// assigned to it.
    /// </summary>
    public FsmString text = new() { IsNone = true };
    public FsmColor color = new() { IsNone = true };
    public FsmBool debugLog = new();
    private TextMesh? found;

    public override void OnEnter()
    {
        // The tests run left to right, and found is assigned only once an object is known to
        // exist. If any of them fails, both outputs stay as they were and no line is written, even
        // with debugLog set.
        if (Given(distanceTextGo) && distanceTextGo.Value && (found = distanceTextGo.Value!.GetComponent<TextMesh>()) is not null)
        {
            if (Given(text)) text.Value = found.Text; else Skipped("no text variable");
            if (Given(color)) color.Value = found.Color; else Skipped("no color variable");
        }
        Finish();
    }

    private void Skipped(string line)
    {
        if (debugLog.Value) log.Debug(line);
    }
}
