namespace Featherfall.Engine;

/// <summary>A short device vibration. The program supplies one for a connected gamepad; headless it does nothing.</summary>
public interface IVibration
{
    void Vibrate();
}

/// <summary>Vibration that does nothing, and counts how often it was asked for.</summary>
public sealed class NoVibration : IVibration
{
    public int Count { get; private set; }

    public void Vibrate() => Count++;
}
