using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Featherfall;

/// <summary>A font the drawers write with; sizes are line heights in window pixels.</summary>
public interface ITextFace
{
    Vector2 Measure(string text, float size);

    void Draw(SpriteBatch batch, string text, Vector2 topLeft, float size, Color color);
}
