/*
 * Builds the full set of ghost birds up front, each a see-through sprite with a name text and a
 * puff as its children, and hands the array to one GhostFlock component on a separate holder
 * object.
 */
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Content;
using Featherfall.Game.Ghosts;

namespace Featherfall.Game.Scenes;

public static partial class GameScene
{
    // Ghosts: see-through enough to tell from the player's bird, their names small above them.
    private static readonly Color GhostTint = Color.White.WithAlpha(0.45f);
    private static readonly Color GhostNameColor = Color.White.WithAlpha(0.8f);
    private static readonly Color GhostNameOutline = Color.FromBytes(40, 30, 60).WithAlpha(0.6f);
    private const float GhostNameFontSize = 26f;
    private const float GhostNameAbove = 1.1f;
    private const float GhostPuffScale = 0.6f;

    private static partial void BuildGhosts(GameSceneParts parts)
    {
        var scene = parts.Scene;
        var holder = scene.Add(new SceneObject("Ghosts"));
        var birds = new SceneObject[GhostFlock.MaxGhosts];
        // The array's length drives the loop, so GhostFlock.MaxGhosts alone sets how many are
        // built, named Ghost0 upwards.
        for (var i = 0; i < birds.Length; i++)
        {
            var bird = scene.Add(new SceneObject("Ghost" + i));
            bird.AddComponent(new SpriteRenderer { Sprite = Sprites.BirdWingUp, Color = GhostTint, SortingLayer = "Effects" });
            var name = new SceneObject("GhostName" + i);
            // Parented first, so the offset below counts from the bird: with the bird unscaled at
            // y 2, the name stands at 3.1.
            name.Transform.SetParent(bird.Transform, worldPositionStays: false);
            name.Transform.LocalPosition = new Vector3(0f, GhostNameAbove, 0f);
            name.AddComponent(new TextRenderer { FontSize = GhostNameFontSize, Color = GhostNameColor, OutlineColor = GhostNameOutline, SortingLayer = "Effects" });
            var puff = new SceneObject("GhostPuff" + i);
            puff.Transform.SetParent(bird.Transform, worldPositionStays: false);
            puff.Transform.LocalScale = new Vector3(GhostPuffScale, GhostPuffScale, 1f);
            puff.AddComponent(new SpriteRenderer { Sprite = Sprites.Puff, Color = GhostTint, SortingLayer = "Effects" });
            // Switched off only once its children hang under it, so the ghost starts hidden as a
            // whole.
            bird.SetActive(false);
            birds[i] = bird;
        }
        // Added after the loop, so the flock receives an array with no empty slots.
        holder.AddComponent(new GhostFlock { Birds = birds });
    }
}
