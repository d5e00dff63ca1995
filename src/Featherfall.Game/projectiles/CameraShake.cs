using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Flow;

namespace Featherfall.Game.Projectiles;

/// <summary>Shakes the main camera around its rest place in its frame by a random walk, then puts it back.</summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>Seconds between two steps of the walk.</summary>
    public const float StepPeriod = 0.1f;

    /// <summary>Each step moves by this fraction of the amount, drawn uniformly, on each axis.</summary>
    public const float StepMin = 0.7f;
    public const float StepMax = 0.9f;

    private float shakeAmount;

    public void Shake(float amount, float length)
    {
        shakeAmount = amount;
        InvokeRepeating(nameof(DoShake), 0f, StepPeriod);
        Invoke(nameof(StopShake), length);
    }

    private void DoShake()
    {
        if (!(shakeAmount > 0f)) return;
        var p = Transform.LocalPosition;
        // The draw order (a, b, u, v) is fixed so seeded runs repeat.
        var a = Engine.Random.Range(0, 2);
        var b = Engine.Random.Range(0, 2);
        var u = Engine.Random.Range(StepMin, StepMax);
        var v = Engine.Random.Range(StepMin, StepMax);
        Transform.LocalPosition = new(p.X + (2 * a - 1) * u * shakeAmount, p.Y + (2 * b - 1) * v * shakeAmount, p.Z);
        KeepPictureStill();
    }

    /// <summary>
    /// With shake off the camera still moves (the run, and so its replay, stay the same) but the picture is taken from
    /// its rest place.
    /// </summary>
    private void KeepPictureStill()
    {
        if (GetComponent<Camera>() is not { } camera) return;
        camera.DrawOffset = PlayerSettings.ScreenShake(Engine.Settings) ? default : -Transform.LocalPosition;
    }

    private void StopShake()
    {
        CancelInvoke(nameof(DoShake));
        Transform.LocalPosition = default;
        KeepPictureStill();
    }
}
