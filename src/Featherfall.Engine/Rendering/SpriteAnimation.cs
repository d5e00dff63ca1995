namespace Featherfall.Engine.Rendering;

/// <summary>A named run of sprites shown one after another at a fixed rate, once or over and over.</summary>
public sealed class SpriteAnimation
{
    public SpriteAnimation(string name, IReadOnlyList<Sprite> frames, float framesPerSecond = 10f, bool loop = true)
    {
        if (frames.Count == 0) throw new ArgumentException($"Animation '{name}' has no frames.", nameof(frames));
        Name = name;
        Frames = frames.ToArray();
        FramesPerSecond = framesPerSecond;
        Loop = loop;
    }

    public string Name { get; }

    public IReadOnlyList<Sprite> Frames { get; }

    public float FramesPerSecond { get; }

    /// <summary>Starts over after the last frame; otherwise stays on it.</summary>
    public bool Loop { get; }

    /// <summary>The frame shown <paramref name="seconds"/> after the animation began.</summary>
    public Sprite FrameAt(float seconds)
    {
        var count = Frames.Count;
        if (!(FramesPerSecond > 0f) || !(seconds > 0f)) return Frames[0];
        var index = (long)(seconds * FramesPerSecond);
        return Frames[(int)(Loop ? index % count : Math.Min(index, count - 1))];
    }
}
