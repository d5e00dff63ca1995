namespace Featherfall.Engine.Rendering;

/// <summary>
/// A picture by name with its size in world units. The engine only knows its size; the program asks the game's content
/// for the picture itself, drawn at the window's resolution.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, float width, float height, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        Name = name;
        Width = width;
        Height = height;
        PivotX = pivotX;
        PivotY = pivotY;
    }

    public string Name { get; }

    /// <summary>Width in world units at scale 1.</summary>
    public float Width { get; }

    /// <summary>Height in world units at scale 1.</summary>
    public float Height { get; }

    /// <summary>The point of the picture at the object's position, as a fraction of its size from the bottom left.</summary>
    public float PivotX { get; }
    public float PivotY { get; }

    public override string ToString() => Name;
}
