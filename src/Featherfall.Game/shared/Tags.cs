namespace Featherfall.Game.Shared;

/// <summary>Tags and object names that the scenes give and the behaviours look for.</summary>
public static class Tags
{
    public const string Person = "Person";
    public const string Seagull = "Seagull";
    public const string Ground = "Ground";
    public const string Bird = "Bird";
    public const string MainCamera = "MainCamera";
}
