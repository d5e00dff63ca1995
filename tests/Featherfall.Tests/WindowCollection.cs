namespace Featherfall.Tests;

/// <summary>Window and audio runs one at a time: xvfb-run -a picks its display number racily, and they share the audio device.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
