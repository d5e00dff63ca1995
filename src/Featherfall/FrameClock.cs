namespace Featherfall;

/// <summary>The fixed frame clock the window and headless runs share.</summary>
public static class FrameClock
{
    public const int Rate = 60;

    public const float Delta = 1f / Rate;

    public static readonly TimeSpan Period = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / Rate);
}
