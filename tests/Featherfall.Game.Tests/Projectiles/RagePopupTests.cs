/*
 * Checks the number that pops up where a hit lands: its look, its movement and fade frame by
 * frame, and the asset holder it is made from. ProjectileWorld supplies an engine with the stored
 * GameAssets entry, which RagePopup.Create needs. The last test uses a bare GameHarness instead,
 * to see what happens when that entry is missing.
 */
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Projectiles;

namespace Featherfall.Game.Tests.Projectiles;

public sealed class RagePopupTests
{
    /// <summary>
    /// The big flag alone picks size and colour, not the number: 0 and 10 look alike, as do 60 and
    /// the largest uint.
    /// </summary>
    [Theory]
    [InlineData(10u, false, "10", 48f, 255, 188, 0)]
    [InlineData(60u, true, "60", 64f, 243, 177, 62)]
    [InlineData(0u, false, "0", 48f, 255, 188, 0)]
    [InlineData(4294967295u, true, "4294967295", 64f, 243, 177, 62)]
    public void Setup_gives_text_size_and_colour_and_draws_each_new_popup_over_the_last(
        uint rage, bool isBig, string text, float size, byte r, byte g, byte b)
    {
        using var world = new ProjectileWorld();
        var first = RagePopup.Create(world.Engine, new Vector2(2f, 3f), rage, isBig)!.GetComponent<TextRenderer>()!;
        var second = RagePopup.Create(world.Engine, new Vector2(2f, 3f), rage, isBig)!.GetComponent<TextRenderer>()!;

        Assert.Equal(text, first.Text);
        Assert.Equal(size, first.FontSize);
        Assert.Equal(Color.FromBytes(r, g, b, 255), first.Color);
        Assert.Equal(new Vector3(2f, 3f, 0f), first.Transform.Position);
        Assert.Equal(0f, first.Transform.Rotation);
        // Both popups lie on the same spot, so only the higher sorting order puts the newer one in
        // front.
        Assert.Equal(first.SortingOrder + 1, second.SortingOrder);
    }

    [Fact]
    public void At_sixty_frames_a_popup_rises_swells_shrinks_and_fades_out_on_its_22nd_fade_frame()
    {
        using var world = new ProjectileWorld();
        var popup = RagePopup.Create(world.Engine, Vector2.Zero, 10, false)!;
        var text = popup.GetComponent<TextRenderer>()!;
        var obj = popup.SceneObject;
        // It holds still where the hit was for a beat, its splat bursting under it.
        var splat = obj.Transform.Children[0].SceneObject.GetComponent<SpriteRenderer>()!;
        // Eight frames, about 0.13 seconds, fall within the hold: the popup has not risen, while
        // the splat is already growing and partly faded.
        world.Harness.Step(8);
        Assert.Equal(0f, obj.Transform.Position.Y);
        Assert.InRange(splat.Transform.LocalScale.X, RagePopup.SplatStartScale + 0.1f, RagePopup.SplatEndScale);
        Assert.InRange(splat.Color.A, 0.05f, 0.95f);

        var alpha = 255;
        var fadeFrames = 0;
        var frames = 0;
        // The frame limit ends the loop if the popup never goes away; the count below would then
        // fail.
        while (obj.IsAlive && frames < 200)
        {
            world.Harness.Step();
            frames++;
            if (!obj.IsAlive)
            {
                // The popup is removed in its last fade frame, so that step is counted here and
                // not by its colour.
                fadeFrames++;
                break;
            }
            var now = (int)MathF.Round(text.Color.A * 255f);
            // An unchanged alpha means the fade has not begun, so the frame is not counted.
            if (now == alpha) continue;
            fadeFrames++;
            // Each fade frame takes 12 of 255. After 21 frames 3 are left, and the 22nd goes below
            // zero and ends the popup.
            Assert.Equal(alpha - 12, now);
            alpha = now;
        }

        Assert.Equal(22, fadeFrames);
        Assert.Equal(2.7f, obj.Transform.Position.Y, 1);
        Assert.InRange(obj.Transform.LocalScale.X, 0.88f, 0.91f);
        // The scale must stay equal on all three axes through both swelling and shrinking.
        Assert.Equal(obj.Transform.LocalScale.X, obj.Transform.LocalScale.Y);
        Assert.Equal(obj.Transform.LocalScale.X, obj.Transform.LocalScale.Z);
    }

    [Fact]
    public void The_asset_holder_is_copied_once_and_again_after_it_is_gone()
    {
        using var world = new ProjectileWorld();
        var holder = GameAssets.instances(world.Engine)!;
        Assert.Same(holder, GameAssets.instances(world.Engine));

        world.Engine.Destroy(holder.SceneObject);
        // Destroying takes effect with a step, so the holder is asked for again only after one.
        world.Harness.Step();

        var again = GameAssets.instances(world.Engine)!;
        Assert.NotSame(holder, again);
        Assert.True(again.SceneObject.IsAlive);
        Assert.NotNull(again.ragePopup);
    }

    [Fact]
    public void Without_the_stored_asset_a_hit_logs_one_line_and_shows_no_popup()
    {
        // No asset is registered in this engine, so Create must return null and leave a single log
        // line that names GameAssets.
        using var harness = new GameHarness();
        Assert.Null(RagePopup.Create(harness.Engine, Vector2.Zero, 10, false));
        Assert.Single(harness.LogLines, l => l.Contains("GameAssets"));
    }
}
