namespace Featherfall.Engine;

/// <summary>What an engine is started with; every part has a headless default.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the shared random source; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    public ISettingsStore? Settings { get; init; }

    public DebugLog? Log { get; init; }

    public IVibration? Vibration { get; init; }
}
