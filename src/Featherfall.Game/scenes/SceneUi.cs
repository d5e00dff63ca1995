using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;
using Featherfall.Game.Content;

namespace Featherfall.Game.Scenes;

/// <summary>Builds the overlay pieces both scenes use: pages, texts and labelled buttons, in logical pixels.</summary>
public static class SceneUi
{
    public static readonly Color TextColor = Color.White;
    public static readonly Color TextOutline = Color.FromBytes(40, 30, 60);
    public const float ButtonFontSize = 56f;

    /// <summary>A rectangle at <paramref name="position"/> from an anchor point of its parent.</summary>
    public static SceneObject Rect(string name, SceneObject? parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new UiRect { AnchorMin = anchor, AnchorMax = anchor, AnchoredPosition = position, SizeDelta = size });
        obj.Transform.SetParent(parent?.Transform, worldPositionStays: false);
        return obj;
    }

    /// <summary>A rectangle over the whole parent, hidden until its owner shows it.</summary>
    public static SceneObject Page(string name, SceneObject parent)
    {
        var page = new SceneObject(name);
        page.AddComponent(new UiRect()).Stretch();
        page.Transform.SetParent(parent.Transform, worldPositionStays: false);
        page.SetActive(false);
        return page;
    }

    /// <summary>The text label of a button made by <see cref="Button"/>.</summary>
    public static UiText LabelOf(UiButton button) => button.Transform.Children[0].SceneObject.GetComponent<UiText>()!;

    public static UiText Text(SceneObject on, string text, float fontSize) =>
        on.AddComponent(new UiText { Text = text, FontSize = fontSize, Color = TextColor, OutlineColor = TextOutline });

    /// <summary>A button with a text label that calls <paramref name="onClick"/>.</summary>
    public static UiButton Button(string name, SceneObject parent, string label, Vector2 anchor, Vector2 position, Action onClick, Sprite? sprite = null,
        float fontSize = ButtonFontSize)
    {
        sprite ??= Sprites.Button;
        var obj = Rect(name, parent, anchor, position, new Vector2(sprite.Width, sprite.Height));
        obj.AddComponent(new UiImage { Sprite = sprite });
        var button = obj.AddComponent(new UiButton { OnClick = onClick });
        if (label.Length > 0)
        {
            var text = new SceneObject(name + "Label");
            text.AddComponent(new UiRect()).Stretch();
            Text(text, label, fontSize);
            text.Transform.SetParent(obj.Transform, worldPositionStays: false);
        }
        return button;
    }
}
