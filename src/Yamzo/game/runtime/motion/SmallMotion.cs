// Self-removing tweens the menu slider adds (ScaleToByTime along an easing curve, InterpolateAlpha
// linear on an object or its tree), and TestEvents, a fade-and-toggle target for animation events.
using System;
using System.Numerics;
using Engine;

namespace Zoriri.Runtime;

/// <summary>
/// The start scale is taken from the object when the tween starts or is enabled, so it continues
/// from whatever size the object has then.
/// </summary>
public sealed class ScaleToByTime : Behaviour
{
    public Vector3 destinationScale;
    public float time;
    public EaseCurvesFunctions.EaseType easeType;
    private float _currentTime;
    private Vector3 _startScale;

    protected override void Start() => Restart();

    protected override void OnEnable() => Restart();

    /// <summary>
    /// Reads only the transform, so it does not depend on whether the code adding the component has
    /// filled the public fields yet.
    /// </summary>
    private void Restart()
    {
        _currentTime = 0f;
        _startScale = Transform.LocalScale;
    }

    protected override void Update()
    {
        // The clock advances after the scale is set. With time 0.25 and frames of 0.1 the
        // fractions are 0, 0.4 and 0.8; the next frame is past the end and writes the exact
        // destination, which the curve alone might not hit.
        if (_currentTime <= time)
            Transform.LocalScale = EaseCurvesFunctions.EaseForVector(_startScale, destinationScale, _currentTime / time, EaseCurvesFunctions.GetMethod(easeType));
        else
        {
            Transform.LocalScale = destinationScale;
            Destroy(this);
        }
        _currentTime += Time.DeltaTime;
    }
}

public sealed class InterpolateAlpha : Behaviour
{
    public float fromAlpha;
    public float toAlpha;
    public float time;
    public bool isRecursive;
    private float _currentAlpha;
    private float _currentTime;

    protected override void Start() => _currentTime = 0f;

    protected override void OnEnable() => _currentTime = 0f;

    protected override void Update()
    {
        if (_currentTime <= time)
        {
            // A zero time counts as complete, which avoids dividing zero by zero. Otherwise 0.2 s
            // into 0.5 s gives 0.4, so a fade from 0 to 1 stands at alpha 0.4.
            float p = time == 0f ? 1f : Math.Clamp(_currentTime / time, 0f, 1f);
            Apply(fromAlpha + p * (toAlpha - fromAlpha));
        }
        else
        {
            Apply(toAlpha);
            Destroy(this);
        }
        _currentTime += Time.DeltaTime;
    }

    private void Apply(float alpha)
    {
        _currentAlpha = alpha;
        if (isRecursive) QBExtensions.RecursiveSetAlpha(SceneObject, _currentAlpha);
        else QBExtensions.SetAlpha(SceneObject, _currentAlpha);
    }
}

public sealed class TestEvents : Behaviour
{
    /// <summary>For animation events: sets the object's alpha and flips its box collider.</summary>
    public void Fade(float alpha)
    {
        QBExtensions.SetAlpha(SceneObject, alpha);
        // The flip does not look at alpha, so calls must come in pairs to leave the collider as it
        // was.
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = !box.Enabled;
    }
}
