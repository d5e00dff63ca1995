namespace Featherfall.Game.Content;

/// <summary>
/// The small sounds around play, each short and quieter than a shot: a bright pickup chirp, a splat with a grumble
/// for a person hit, a squawk for a seagull hit, the seagull's call as its warning shows, the countdown's ticks and
/// its "go", and the menu's click and focus tick.
/// </summary>
internal static class Cues
{
    public const float PickupSeconds = 0.22f;
    public const float PersonHitSeconds = 0.55f;
    public const float SeagullHitSeconds = 0.4f;
    public const float SeagullCallSeconds = 0.45f;
    public const float TickSeconds = 0.12f;
    public const float GoSeconds = 0.4f;
    public const float ClickSeconds = 0.07f;
    public const float FocusSeconds = 0.05f;

    public static short[] Pickup()
    {
        var b = new float[Synth.Samples(PickupSeconds)];
        Effects.Sweep(b, 0f, 0.08f, 880f, 1320f, Synth.Sine, 0.8f, decay: false);
        Effects.Sweep(b, 0.08f, 0.13f, 1320f, 1760f, Synth.Triangle, 0.7f);
        return Effects.Done(b, 0.6f);
    }

    public static short[] PersonHit()
    {
        var b = new float[Synth.Samples(PersonHitSeconds)];
        Effects.Hiss(b, 0f, 0.16f, 0.3f, 0.9f, 29u);
        Effects.Sweep(b, 0f, 0.1f, 420f, 160f, Synth.Sine, 0.6f);
        // The grumble: a low reedy "hmph" that falls, with a wobble like a voice.
        Effects.Sweep(b, 0.14f, 0.38f, 150f, 105f, Synth.Reed, 0.7f, wobble: 0.05f, decay: false);
        return Effects.Done(b, 0.65f);
    }

    public static short[] SeagullHit()
    {
        var b = new float[Synth.Samples(SeagullHitSeconds)];
        Effects.Hiss(b, 0f, 0.08f, 0.4f, 0.6f, 31u);
        Effects.Sweep(b, 0.03f, 0.3f, 1400f, 700f, Synth.Saw, 0.5f, wobble: 0.1f);
        return Effects.Done(b, 0.6f);
    }

    public static short[] SeagullCall()
    {
        var b = new float[Synth.Samples(SeagullCallSeconds)];
        Effects.Sweep(b, 0f, 0.18f, 1100f, 1500f, Synth.Square, 0.5f, wobble: 0.04f, decay: false);
        Effects.Sweep(b, 0.2f, 0.22f, 1450f, 1000f, Synth.Square, 0.45f, wobble: 0.04f);
        return Effects.Done(b, 0.5f);
    }

    public static short[] Tick()
    {
        var b = new float[Synth.Samples(TickSeconds)];
        Effects.Sweep(b, 0f, 0.1f, 660f, 640f, Synth.Triangle, 1f);
        return Effects.Done(b, 0.55f);
    }

    public static short[] Go()
    {
        var b = new float[Synth.Samples(GoSeconds)];
        Effects.Sweep(b, 0f, 0.36f, 990f, 1000f, Synth.Triangle, 0.8f);
        Effects.Sweep(b, 0f, 0.36f, 1485f, 1500f, Synth.Sine, 0.35f);
        return Effects.Done(b, 0.6f);
    }

    public static short[] Click()
    {
        var b = new float[Synth.Samples(ClickSeconds)];
        Effects.Sweep(b, 0f, 0.05f, 1800f, 900f, Synth.Sine, 1f);
        Effects.Hiss(b, 0f, 0.01f, 0.8f, 0.3f, 37u);
        return Effects.Done(b, 0.45f);
    }

    public static short[] Focus()
    {
        var b = new float[Synth.Samples(FocusSeconds)];
        Effects.Sweep(b, 0f, 0.04f, 1200f, 1250f, Synth.Sine, 1f);
        return Effects.Done(b, 0.3f);
    }
}
