// The adaptive hint hand: a state action on the hand object that, when the child has not done the
// expected thing for a while, fades the hand in over the object to use, shows a tap wave, carries
// a copy of the object to each destination in turn and fades everything under the hand's parent
// out again. The wait before a show comes from the scene's stored hand mode (0 to 3): quick
// successes raise it, 20 s of touching without success and days away lower it.
//
// Every time here is the local wall clock (DesktopClock), so slowing or pausing the game does not
// delay the hand; the fades run on real time, the pause after the tap and the moves on game time.
//
// This class holds the behaviour every copy shares; the copies (QC_HelpHandControl and the
// series, spotlight and older forms) override the few steps where they differ.
//  - Quick successes and the idle test use the whole interval, not its seconds part (61 s is
//    not quick).
//  - Stored dates are written "MM/dd/yyyy" with "/" whatever the device culture, and read with
//    any separator, so no date silently counts as zero days away.
//  - A source without a parent is tested for animations on its own tree.
//  - Slow time gives back the time scale it found, not 1.
//  - A show with nowhere to go fades out where it is instead of staying busy for ever.
//  - One skill routine per hand: entering the state again replaces it, leaving stops it.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Tiko.ToolKit.AnimatorsTools;
using Zoriri.Runtime;
using Zoriri.Runtime.Actions;

namespace Zoriri.Hints;

public abstract class HelpHandCore : FsmStateAction
{
    public const string TapEffectPath = "Prefabs/HAND/PS_Wave";
    public const string CopyShaderName = "TikoUber/RGB+A/TC/Blend: Alpha";
    public const string DateFormat = "MM/dd/yyyy";
    public const int MaxMode = 3;

    /// <summary>Before the first show and before each next show, per mode, in seconds.</summary>
    public static readonly int[,] DelayTable = { { 4, 6 }, { 8, 12 }, { 12, 18 }, { 16, 24 } };

    /// <summary>The distance-field text shaders whose face, outline and underlay colours fade.</summary>
    public static readonly string[] TextShaderNames = { TextMesh.ShaderName, TextMesh.ShaderName + " (Mobile)" };

    public const float SkillWindow = 20f;
    public const float IdleAfter = 30f;
    public const float TapPause = 0.4f;
    public const float SlowScale = 0.1f;

    public FsmSceneObject OriginalObject = new();
    public FsmVector3 OriginalPos = new();
    public FsmSceneObject TargetObject = new();
    public FsmBool UseOwnerZ = true;
    public FsmFloat MoveSpeed = 600f;
    public FsmBool OnlyTap = false;
    public FsmBool SmoothMoving = true;
    public FsmFloat AppearingTime = 0.7f;
    public FsmFloat DisappearingTime = 0.5f;
    public FsmVector3 ScaleVector = new() { Value = new Vector3(0.3f, 0.3f, 1f) };
    public FsmVector3 OffsetVector = new();
    public FsmFloat RotationAngle = 45f;
    public FsmBool Success = new();
    public FsmBool ActiveSwitch = new();
    public FsmBool ForceHand = new();
    public FsmBool SkillManagerSwitch = new();
    public FsmBool SlowTime = false;
    public FsmBool TrackOriginalObject = false;
    public FsmBool WaitForAnimEnd = true;
    public FsmEventTarget? HandManager;
    public FsmEvent? MoveFinishedAction;
    public FsmBool AllColliders = true;
    public FsmBool FSM = true;
    public FsmBool Tweens = false;
    public FsmBool Animations = true;
    public FsmBool RigidBodies = false;
    public FsmBool ResetShader = false;

    // Working state, kept across entries of the state.
    public string _levelName = "";
    public int _levelHandMode;
    public int _curModeIndex;
    public bool _moveInProcess;
    public DateTime _handAwakeTime;
    public Quaternion _startRotation = Quaternion.Identity;
    public Vector3 _startScale = Vector3.One;
    public float _MoveSpeedBuff;
    public int _currentPosIndex;
    public bool _trackObject;
    public SceneObject? _cloneInstance;
    public SceneObject? _tapEffectObject;
    protected Routine? _HandTracker, _HandDisappearing, _HandAppearing, _HandMoveRoutine;
    private Routine? skillRoutine;

    // The skill routine's clock.
    public bool _childIsAFK;
    public int _childFastParam = 5;
    public DateTime _lastClickTime, _lastSuccessTime, _skillDecreasedTime;

    /// <summary>How many successes the hand has taken from the game's flag; a restart of the hand's state, which
    /// stamps the success time afresh, is not one.</summary>
    public int Successes { get; private set; }

    private readonly SlowTimeHold slow = new();

    // The fade-out walk: reused between frames.
    private readonly List<Renderer> walk = new();
    private readonly List<Renderer> found = new();
    private Shader?[] textShaders = Array.Empty<Shader?>();

    public override void Reset()
    {
        OriginalObject = new FsmSceneObject();
        OriginalPos = new FsmVector3();
        TargetObject = new FsmSceneObject();
        UseOwnerZ = true;
        MoveSpeed = 600f;
        OnlyTap = false;
        SmoothMoving = true;
        AppearingTime = 0.7f;
        DisappearingTime = 0.5f;
        ScaleVector = new FsmVector3 { Value = new Vector3(0.3f, 0.3f, 1f) };
        OffsetVector = new FsmVector3();
        RotationAngle = 45f;
        Success = new FsmBool();
        ActiveSwitch = new FsmBool();
        ForceHand = new FsmBool();
        SkillManagerSwitch = new FsmBool();
        SlowTime = false;
        TrackOriginalObject = false;
        WaitForAnimEnd = true;
        HandManager = null;
        MoveFinishedAction = null;
        AllColliders = true;
        FSM = true;
        Tweens = false;
        Animations = true;
        RigidBodies = false;
        ResetShader = false;
    }

    // ---- What the copies change ----

    /// <summary>The object the hand demonstrates with.</summary>
    protected virtual SceneObject? Source => Alive(OriginalObject.Value);

    /// <summary>Runs first at entry; false ends the entry there.</summary>
    protected virtual bool BeforeEntry() => true;

    protected virtual void AfterSceneName() { }

    protected virtual void AtEntryEnd() { }

    /// <summary>Whether the skill routine starts when the hand object is inactive at entry.</summary>
    protected virtual bool SkillRunsWhenInactive => false;

    /// <summary>Whether the reset pushes the next show forward.</summary>
    protected virtual bool PushOnReset => true;

    /// <summary>Runs first in each frame's trigger; true ends the frame's trigger.</summary>
    protected virtual bool BeforeTrigger() => false;

    /// <summary>A show is due (time reached, not busy), before the hand is placed.</summary>
    protected virtual void ShowDue() { }

    /// <summary>Where the hand starts a show (without the offset).</summary>
    protected virtual Vector3 StartPoint(SceneObject? source) => source is not null ? source.Transform.Position : OriginalPos.Value;

    /// <summary>Whether animations of the source hold the show back.</summary>
    protected virtual bool AnimationBlocks(SceneObject source)
    {
        var parent = source.Transform.Parent;
        if (parent is null) return QBExtensions.IsAnimationPlaying(source, "", true);
        return QBExtensions.IsAnimationPlaying(parent.SceneObject, "", true) || QBExtensions.IsAnimationPlaying(source, "");
    }

    /// <summary>How far along z the carried copy sits in front of the hand.</summary>
    protected virtual float CopyShownZ => 50f;

    /// <summary>The first segment, or null when there is nowhere to go.</summary>
    protected abstract (Vector3 Start, Vector3 End)? FirstSegment(SceneObject? source, float handZ);

    /// <summary>The destination after segment <paramref name="index"/> − 1 (offset not added), or null to end the show.</summary>
    protected abstract Vector3? FurtherDestination(int index, float handZ);

    /// <summary>Both ends of every segment as the copy moves them (the older copy pins z).</summary>
    protected virtual (Vector3 A, Vector3 B) SegmentEnds(Vector3 a, Vector3 b) => (a, b);

    protected virtual float SegmentLength(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    protected virtual void PlaceTapEffect(SceneObject effect)
    {
        effect.Transform.LocalScale = Vector3.One;
        effect.Transform.LocalPosition = new Vector3(-20f, 20f, 0f);
    }

    /// <summary>The colour a non-text renderer takes in the fade-out, or null to leave it alone.</summary>
    protected virtual Color? FadeColour(Material material, Color hand, float alpha) =>
        material.HasProperty("_Color") ? material.Color.WithAlpha(alpha) : null;

    protected virtual void OnSuccess() { }

    // The copy's differences.
    protected virtual bool IsTweened(SceneObject source) => HasTweenComponent(source);
    protected virtual bool RemovesCompositeColliders => true;
    protected virtual bool RemovesColliders2D => true;
    protected virtual void BeforeFsmRemoval(SceneObject copy) { }
    protected virtual void BeforeBodyRemoval(SceneObject copy) { }
    protected virtual void AfterLookers(SceneObject copy) { }
    protected virtual bool ResetsCopyRotation => true;
    protected virtual SceneObject? ScaleSource => OriginalObject.Value;

    // ---- Entry ----

    public override void OnEnter()
    {
        if (!BeforeEntry()) return;
        var now = DesktopClock.Now;
        _levelName = SceneManager.GetActiveScene().Name;
        AfterSceneName();
        ReadMode(now);
        WriteSession(now);
        Success.Value = false;
        SkillManagerSwitch.Value = true;
        _MoveSpeedBuff = MoveSpeed.Value;
        var hand = Owner.Transform;
        _startRotation = HintMath.AboutZ(hand.EulerAngles.Z);
        _startScale = hand.LocalScale;
        _handAwakeTime = now + CurrentDelay;
        SetHandAlpha(0f);
        _currentPosIndex = 0;
        ActiveSwitch.Value = true;
        AtEntryEnd();
        StopRoutine(skillRoutine);
        skillRoutine = null;
        if (Owner.ActiveInHierarchy || SkillRunsWhenInactive) skillRoutine = StartRoutine(HandManageUpdateRoutine());
    }

    public override void OnExit()
    {
        StopRoutine(skillRoutine);
        skillRoutine = null;
    }

    public string ModeKey => "Roror/" + _levelName + "_HandMode";
    public string DateKey => "Roror/" + _levelName + "_LastSessionDate";

    private void ReadMode(DateTime now)
    {
        if (!ActionPrefs.HasKey(DateKey)) return;
        int days = DaysAway(ActionPrefs.GetString(DateKey), now);
        _levelHandMode = ActionPrefs.HasKey(ModeKey) ? Math.Max(0, ActionPrefs.GetInt(ModeKey, 0) - DropFor(days)) : 0;
        _levelHandMode = Math.Min(_levelHandMode, MaxMode);
    }

    private void WriteSession(DateTime now)
    {
        ActionPrefs.SetString(DateKey, FormatDate(now));
        ActionPrefs.SetInt(ModeKey, _levelHandMode);
    }

    /// <summary>How far the mode drops after that many days away: 1 from 10 days, 2 from 20, 3 from 30.</summary>
    public static int DropFor(int daysAway) => daysAway >= 30 ? 3 : daysAway >= 20 ? 2 : daysAway >= 10 ? 1 : 0;

    /// <summary>The date as month, day and year joined by "/", whatever the culture.</summary>
    public static string FormatDate(DateTime date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>Whole days from the stored date to <paramref name="now"/>; 0 when it does not read as a date.
    /// Any single non-digit separator is accepted, so dates stored under other cultures still count.</summary>
    public static int DaysAway(string stored, DateTime now)
    {
        if (!TryParseDate(stored, out var date)) return 0;
        return (int)Math.Floor((now - date).TotalDays);
    }

    public static bool TryParseDate(string stored, out DateTime date)
    {
        date = default;
        if (string.IsNullOrWhiteSpace(stored)) return false;
        var chars = stored.Trim().ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!char.IsAsciiDigit(chars[i])) chars[i] = '/';
        return DateTime.TryParseExact(new string(chars), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
    }

    /// <summary>The wait of the current mode and position in its pair.</summary>
    public TimeSpan CurrentDelay => TimeSpan.FromSeconds(DelayTable[Math.Clamp(_levelHandMode, 0, MaxMode), _curModeIndex == 0 ? 0 : 1]);

    // ---- Trigger ----

    public override void OnUpdate()
    {
        if (BeforeTrigger()) return;
        var now = DesktopClock.Now;
        if (ForceHand.Value)
        {
            ActiveSwitch.Value = true;
            ForceHand.Value = false;
            _handAwakeTime = now;
        }
        if (!ActiveSwitch.Value)
        {
            ResetHand();
            return;
        }
        if (now < _handAwakeTime || _moveInProcess) return;
        ShowDue();
        var source = Source;
        var hand = Owner.Transform;
        var start = StartPoint(source) + OffsetVector.Value;
        hand.Position = UseOwnerZ.Value ? new Vector3(start.X, start.Y, hand.Position.Z) : start;
        if (source is not null && WaitForAnimEnd.Value && AnimationBlocks(source)) return;
        _moveInProcess = true;
        _HandAppearing = StartRoutine(HandAppearing(AppearingTime.Value));
    }

    /// <summary>Whether a move segment runs.</summary>
    public bool Moving => _HandMoveRoutine is { IsRunning: true };

    /// <summary>Whether a show runs.</summary>
    public bool GetProces() => _moveInProcess;

    /// <summary>Hides the hand and cuts a running show short.</summary>
    public void ResetHand()
    {
        StopRoutine(_HandTracker);
        StopRoutine(_HandMoveRoutine);
        StopRoutine(_HandAppearing);
        StopRoutine(_HandDisappearing);
        _HandTracker = _HandMoveRoutine = _HandAppearing = _HandDisappearing = null;
        SetHandAlpha(0f);
        if (_cloneInstance.IsAlive()) EngineObject.Destroy(_cloneInstance);
        if (_tapEffectObject.IsAlive()) EngineObject.Destroy(_tapEffectObject);
        _cloneInstance = null;
        _tapEffectObject = null;
        EndSlowTime();
        if (PushOnReset) _handAwakeTime = DesktopClock.Now + CurrentDelay;
        _currentPosIndex = 0;
        _moveInProcess = false;
    }

    // ---- Skill ----

    private IEnumerator HandManageUpdateRoutine()
    {
        var now = DesktopClock.Now;
        _childIsAFK = false;
        _childFastParam = 5;
        _lastClickTime = _lastSuccessTime = now;
        _skillDecreasedTime = now.AddSeconds(SkillWindow);
        while (true)
        {
            SkillStep(DesktopClock.Now);
            yield return null;
        }
    }

    /// <summary>One frame of the skill clock.</summary>
    internal void SkillStep(DateTime now)
    {
        if (!SkillManagerSwitch.Value) _skillDecreasedTime = now.AddSeconds(SkillWindow);
        if (Input.TouchCount > 0)
        {
            _lastClickTime = now;
            if (_childIsAFK)
            {
                _childIsAFK = false;
                _skillDecreasedTime = now.AddSeconds(SkillWindow);
            }
            if (now >= _skillDecreasedTime)
            {
                _levelHandMode = Math.Max(0, _levelHandMode - 1);
                _curModeIndex = 0;
                ActionPrefs.SetInt(ModeKey, _levelHandMode);
                _skillDecreasedTime = now.AddSeconds(SkillWindow);
            }
        }
        if (!_childIsAFK && (now - _lastClickTime).TotalSeconds >= IdleAfter) _childIsAFK = true;
        if (Success.Value)
        {
            var previous = _lastSuccessTime;
            _lastSuccessTime = now;
            Success.Value = false;
            Successes++;
            _skillDecreasedTime = now.AddSeconds(SkillWindow);
            if ((now - previous).TotalSeconds <= _childFastParam)
            {
                _curModeIndex = 0;
                _levelHandMode = Math.Min(MaxMode, _levelHandMode + 1);
                ActionPrefs.SetInt(ModeKey, _levelHandMode);
            }
            _handAwakeTime = now + CurrentDelay;
            OnSuccess();
        }
    }

    // ---- The show ----

    private IEnumerator HandAppearing(float time)
    {
        var hand = Owner.Transform;
        if (SlowTime.Value) BeginSlowTime();
        if (TrackOriginalObject.Value)
        {
            _trackObject = true;
            _HandTracker = StartRoutine(HandTracker());
        }
        var color = HandColour;
        float startTime = Time.RealtimeSinceStartup;
        float fraction = 0f;
        var newRotation = HintMath.AboutZ(RotationAngle.Value);
        var source = Source;
        if (source is not null)
        {
            CreateClone(source);
            if (_cloneInstance.IsAlive()) _cloneInstance!.Transform.SetParent(hand.Parent, true);
        }
        while (fraction < 1f)
        {
            fraction = time > 0f ? Math.Clamp((Time.RealtimeSinceStartup - startTime) / time, 0f, 1f) : 1f;
            SetHandAlpha(fraction, color);
            hand.LocalScale = _startScale + (ScaleVector.Value - _startScale) * fraction;
            hand.Rotation = Quaternion.Lerp(_startRotation, newRotation, fraction);
            yield return null;
        }
        CreateTapEffect();
        yield return new WaitForSeconds(SlowTime.Value ? TapPause * SlowScale : TapPause);
        if (OnlyTap.Value)
        {
            _HandDisappearing = StartRoutine(HandDisappearing(DisappearingTime.Value));
            _curModeIndex = 1;
            _handAwakeTime = DesktopClock.Now + CurrentDelay;
            _moveInProcess = false;
            yield break;
        }
        source = Source;
        if (_cloneInstance.IsAlive() && source is not null)
        {
            var copy = _cloneInstance!.Transform;
            copy.SetParent(hand, true);
            var s = source.Transform.Position;
            copy.Position = new Vector3(s.X, s.Y, hand.Position.Z + CopyShownZ);
            copy.LocalScale = HintMath.Divide(source.Transform.LossyScale, hand.LocalScale);
            _cloneInstance.SetActive(true);
        }
        var segment = FirstSegment(source, hand.Position.Z);
        if (segment is not { } seg)
        {
            // Nowhere to carry the copy: the tap alone was the hint.
            _HandDisappearing = StartRoutine(HandDisappearing(DisappearingTime.Value));
            yield break;
        }
        var (a, b) = seg;
        if (UseOwnerZ.Value)
        {
            a.Z = hand.Position.Z;
            b.Z = hand.Position.Z;
        }
        _HandMoveRoutine = StartRoutine(HandMoveRoutine(a, b, MoveSpeed.Value));
    }

    private IEnumerator HandTracker()
    {
        var hand = Owner.Transform;
        while (_trackObject)
        {
            var source = Source;
            if (source is null) yield break;
            var p = source.Transform.Position + OffsetVector.Value;
            hand.Position = UseOwnerZ.Value ? new Vector3(p.X, p.Y, hand.Position.Z) : p;
            yield return null;
        }
    }

    private IEnumerator HandMoveRoutine(Vector3 start, Vector3 destination, float speed)
    {
        var hand = Owner.Transform;
        _trackObject = false;
        (start, destination) = SegmentEnds(start + OffsetVector.Value, destination + OffsetVector.Value);
        float length = SegmentLength(start, destination);
        float step = length > 0f && speed > 0f ? speed / length * Time.DeltaTime : float.PositiveInfinity;
        float t = step;
        while (true)
        {
            hand.Position = SmoothMoving.Value ? VectorMath.Slerp(start, destination, t) : Vector3.Lerp(start, destination, Math.Clamp(t, 0f, 1f));
            yield return null;
            if (t > 1f) break;
            t += step;
        }
        hand.Position = destination;
        _curModeIndex = 1;
        _currentPosIndex++;
        if (FurtherDestination(_currentPosIndex, hand.Position.Z) is { } next)
            _HandMoveRoutine = StartRoutine(HandMoveRoutine(destination - OffsetVector.Value, next, MoveSpeed.Value));
        else
            _HandDisappearing = StartRoutine(HandDisappearing(DisappearingTime.Value));
    }

    private IEnumerator HandDisappearing(float time)
    {
        var hand = Owner.Transform;
        float currentAlpha = HandColour.A;
        float startTime = Time.RealtimeSinceStartup;
        float fraction = 0f;
        var currentScale = hand.LocalScale;
        var currentRotation = HintMath.AboutZ(RotationAngle.Value);
        FindTextShaders();
        while (fraction < 1f)
        {
            fraction = time > 0f ? Math.Clamp((Time.RealtimeSinceStartup - startTime) / time, 0f, 1f) : 1f;
            FadeAll(currentAlpha * (1f - fraction));
            if (Source is not null && _cloneInstance.IsAlive()) _cloneInstance!.Transform.SetParent(hand.Parent, true);
            hand.LocalScale = currentScale + (_startScale - currentScale) * fraction;
            hand.Rotation = Quaternion.Lerp(currentRotation, _startRotation, fraction);
            if (SlowTime.Value) EndSlowTime();
            _currentPosIndex = 0;
            yield return null;
        }
        if (_cloneInstance.IsAlive()) EngineObject.Destroy(_cloneInstance);
        if (_tapEffectObject.IsAlive()) EngineObject.Destroy(_tapEffectObject);
        _cloneInstance = null;
        _tapEffectObject = null;
        if (!FsmEvent.IsNullOrEmpty(MoveFinishedAction)) SendEvent(HandManager, MoveFinishedAction);
        _handAwakeTime = DesktopClock.Now + CurrentDelay;
        _moveInProcess = false;
    }

    /// <summary>One frame of the fade-out: every renderer under the hand's parent (the hand's own tree without one) takes the alpha.</summary>
    public void FadeAll(float alpha)
    {
        var hand = HandColour;
        var root = Owner.Transform.Parent ?? Owner.Transform;
        walk.Clear();
        Collect(root);
        foreach (var r in walk)
        {
            var m = r.Material;
            if (IsTextShader(m.Shader))
            {
                m.SetColor("_FaceColor", m.GetColor("_FaceColor").WithAlpha(alpha));
                m.SetColor("_UnderlayColor", m.GetColor("_UnderlayColor").WithAlpha(alpha));
                m.SetColor("_OutlineColor", m.GetColor("_OutlineColor").WithAlpha(alpha));
            }
            else if (FadeColour(m, hand, alpha) is { } c) m.Color = c;
        }
    }

    private void Collect(Transform t)
    {
        t.SceneObject.GetComponents(found);
        walk.AddRange(found);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    private void FindTextShaders()
    {
        if (textShaders.Length == TextShaderNames.Length) return;
        textShaders = new Shader?[TextShaderNames.Length];
        // A text shader this build does not have draws no text to fade: it is not looked up (which would report it).
        for (int i = 0; i < textShaders.Length; i++) textShaders[i] = Shader.Exists(TextShaderNames[i]) ? Shader.Find(TextShaderNames[i]) : null;
    }

    private bool IsTextShader(Shader shader)
    {
        FindTextShaders();
        foreach (var s in textShaders)
            if (ReferenceEquals(s, shader)) return true;
        return false;
    }

    // ---- The copy and the tap wave ----

    /// <summary>Builds the hidden copy of the source that the hand will carry.</summary>
    public void CreateClone(SceneObject source)
    {
        var hand = Owner.Transform;
        var at = new Vector3(source.Transform.Position.X, source.Transform.Position.Y, hand.Position.Z + 50f);
        SceneObject? copy;
        if (IsTweened(source) && source.Transform.ChildCount > 0)
        {
            copy = new SceneObject(source.Name);
            foreach (var child in source.Transform.Children)
            {
                // The parts stay active inside the hidden container, so the copy shows whole with it.
                var part = HintCopies.Copy(child.SceneObject, at);
                if (part is null) continue;
                part.Transform.SetParent(copy.Transform, true);
            }
        }
        else
        {
            copy = HintCopies.Copy(source, at);
        }
        if (copy is null) return;
        copy.SetActive(false);
        Strip(copy);
        if (ResetShader.Value)
        {
            var shader = Shader.Find(CopyShaderName);
            foreach (var r in copy.GetComponentsInChildren<Renderer>(true)) r.Material.Shader = shader;
        }
        foreach (var looker in copy.GetComponentsInChildren<Looker>(true))
        {
            var lt = looker.Transform;
            lt.LocalPosition = new Vector3(0f, 0f, lt.LocalPosition.Z);
            EngineObject.Destroy(looker);
        }
        AfterLookers(copy);
        _cloneInstance = copy;
        copy.Transform.SetParent(hand, true);
        if (ResetsCopyRotation) copy.Transform.Rotation = Quaternion.Identity;
        var scaleFrom = Alive(ScaleSource) ?? source;
        copy.Transform.LocalScale = HintMath.Divide(scaleFrom.Transform.LossyScale, hand.LocalScale);
    }

    // Removal reaches inactive objects too: the copy is inactive while it is stripped, and what is
    // left on it (a machine, a collider) would wake with it when it is shown.
    private void Strip(SceneObject copy)
    {
        if (RemovesCompositeColliders) Remove<CompositeCollider2D>(copy);
        if (AllColliders.Value)
        {
            Remove<Collider>(copy);
            if (RemovesColliders2D) Remove<Collider2D>(copy);
        }
        if (Tweens.Value)
            foreach (var c in copy.GetComponentsInChildren<Component>(true))
                if (IsTweenComponent(c)) EngineObject.Destroy(c);
        if (Animations.Value) Remove<ClipAnimation>(copy);
        if (FSM.Value)
        {
            BeforeFsmRemoval(copy);
            Remove<FsmComponent>(copy);
        }
        if (RigidBodies.Value)
        {
            BeforeBodyRemoval(copy);
            Remove<Rigidbody>(copy);
            Remove<Rigidbody2D>(copy);
        }
    }

    private static void Remove<T>(SceneObject copy) where T : Component
    {
        foreach (var c in copy.GetComponentsInChildren<T>(true)) EngineObject.Destroy(c);
    }

    /// <summary>Builds the tap wave under the hand; without the resource the show goes on without it.</summary>
    public void CreateTapEffect()
    {
        var template = Resources.Load<SceneObject>(TapEffectPath);
        if (template is null)
        {
            EngineLog.Warning($"{GetType().Name}: no tap effect at '{TapEffectPath}'.");
            return;
        }
        var hand = Owner.Transform;
        var effect = HintCopies.Copy(template, hand.Position + new Vector3(0f, 0f, 20f));
        if (effect is null) return;
        _tapEffectObject = effect;
        effect.Transform.SetParent(hand, true);
        PlaceTapEffect(effect);
        foreach (var ps in effect.GetComponentsInChildren<ParticleSystem>(true)) ps.Main.UseUnscaledTime = true;
        effect.SetActive(true);
    }

    // ---- Helpers ----

    protected Material? HandMaterial => Owner.GetComponent<Renderer>()?.Material;

    protected Color HandColour => HandMaterial?.Color ?? Color.White;

    protected void SetHandAlpha(float alpha) => SetHandAlpha(alpha, HandColour);

    private void SetHandAlpha(float alpha, Color rgb)
    {
        var m = HandMaterial;
        if (m is not null) m.Color = rgb.WithAlpha(alpha);
    }

    private void BeginSlowTime()
    {
        slow.Begin(SlowScale);
        MoveSpeed.Value *= 10f;
    }

    private void EndSlowTime()
    {
        if (slow.End()) MoveSpeed.Value = _MoveSpeedBuff;
    }

    protected static SceneObject? Alive(SceneObject? so) => so.IsAlive() ? so : null;

    public static bool IsTweenComponent(Component c) => c.GetType().Namespace == typeof(Engine.Tweening.TweenPath).Namespace;

    public static bool HasTweenComponent(SceneObject so)
    {
        foreach (var c in so.GetComponents<Component>())
            if (IsTweenComponent(c)) return true;
        return false;
    }

    /// <summary>The value of an array element as a position (3-vector, or a 2-vector at z 0).</summary>
    protected static Vector3? AsPosition(object? value) => value switch
    {
        Vector3 v => v,
        Vector2 v => new Vector3(v, 0f),
        _ => null,
    };
}

/// <summary>The hand copies whose destinations are a list of 3-vector variables.</summary>
public abstract class HelpHandWithTargets : HelpHandCore
{
    public FsmVector3[] TargetPos = Array.Empty<FsmVector3>();

    public override void Reset()
    {
        base.Reset();
        TargetPos = Array.Empty<FsmVector3>();
    }

    protected Vector3? TargetAt(int index) =>
        TargetPos is { } t && index >= 0 && index < t.Length && t[index] is { IsNone: false } v ? v.Value : null;

    protected override (Vector3 Start, Vector3 End)? FirstSegment(SceneObject? source, float handZ)
    {
        var target = Alive(TargetObject.Value);
        if (source is not null && target is not null) return (source.Transform.Position, target.Transform.Position);
        var first = TargetAt(0);
        if (first is null) return null;
        return (source is not null ? source.Transform.Position : OriginalPos.Value, first.Value);
    }

    protected override Vector3? FurtherDestination(int index, float handZ) =>
        TargetAt(index) is { } p ? new Vector3(p.X, p.Y, handZ) : null;
}
