using SkiaSharp;

namespace Featherfall.Game.Art;

/// <summary>Buttons, the sound switch and the page panel, in logical pixels. Light so the program's hover and press tints show.</summary>
internal static class UiArt
{
    private static readonly SKColor Face = new(0xff, 0xd8, 0x5e);
    private static readonly SKColor Lip = new(0xe0, 0x84, 0x2a);
    private static readonly SKColor Paper = new(0xff, 0xf6, 0xe0);
    private static readonly SKColor Rim = new(0xf0, 0xc8, 0x7a);
    private static readonly SKColor Off = new(0xe8, 0x2e, 0x2e);

    /// <summary>A chunky pill button with a darker lip underneath, filling a w x h box.</summary>
    public static void Button(SKCanvas c, float w, float h)
    {
        const float pad = 6f;
        const float lip = 10f;
        var r = MathF.Min(h, w) * 0.32f;
        using (var under = Ink.Round(pad, pad + lip, w - pad * 2f, h - pad * 2f - lip, r)) Ink.Shape(c, under, Lip, Ink.Bold, 0f);
        using (var top = Ink.Round(pad, pad, w - pad * 2f, h - pad * 2f - lip, r)) Ink.Shape(c, top, Face, Ink.Bold, 0.08f);
        using var shine = Ink.Round(pad + r * 0.6f, pad + 9f, w - pad * 2f - r * 1.2f, (h - pad * 2f - lip) * 0.22f, 6f);
        Ink.Flat(c, shine, Ink.White.WithAlpha(0x80));
    }

    /// <summary>The sound switch, 110 x 110: a speaker with waves, or crossed out.</summary>
    public static void Sound(SKCanvas c, bool on)
    {
        Button(c, 110, 110);
        using var speaker = new SKPathBuilder();
        speaker.MoveTo(26, 40);
        speaker.LineTo(38, 40);
        speaker.LineTo(54, 26);
        speaker.LineTo(54, 74);
        speaker.LineTo(38, 60);
        speaker.LineTo(26, 60);
        speaker.Close();
        Ink.Shape(c, speaker, Ink.Line, Ink.Thin, 0f);
        if (on)
        {
            for (var i = 0; i < 2; i++)
            {
                using var wave = new SKPathBuilder();
                var r = 12f + i * 12f;
                wave.ArcTo(new SKRect(54 - r, 50 - r, 54 + r, 50 + r), -50, 100, true);
                Ink.Stroke(c, wave, Ink.Line, 6);
            }
            return;
        }
        Ink.Stroke(c, 64, 38, 86, 62, Off, 8);
        Ink.Stroke(c, 86, 38, 64, 62, Off, 8);
    }

    /// <summary>A page panel filling a w x h box: a paper card with a stitched inner rim.</summary>
    public static void Panel(SKCanvas c, float w, float h)
    {
        using (var shadow = Ink.Round(14, 18, w - 22, h - 24, 42)) Ink.Flat(c, shadow, Ink.Line.WithAlpha(0x50));
        using (var card = Ink.Round(6, 6, w - 22, h - 24, 42)) Ink.Shape(c, card, Paper, Ink.Bold + 1f, 0f);
        using var rim = Ink.Round(30, 30, w - 70, h - 72, 26);
        using var dash = Ink.StrokePaint(Rim, 5);
        dash.PathEffect = SKPathEffect.CreateDash([18, 14], 0);
        c.DrawPath(rim, dash);
    }

    /// <summary>The seagull warning, 120 x 90: a red tag pointing right with a "!" in it, so it reads at the edge of the eye.</summary>
    public static void SeagullWarning(SKCanvas c)
    {
        using var tag = new SKPathBuilder();
        tag.MoveTo(10, 14);
        tag.LineTo(78, 14);
        tag.LineTo(112, 45);
        tag.LineTo(78, 76);
        tag.LineTo(10, 76);
        tag.Close();
        Ink.Shape(c, tag, Off, Ink.Bold, 0.12f);
        Ink.Stroke(c, 48, 26, 48, 52, Ink.White, 10);
        using (var dot = Ink.Circle(48, 65, 5.5f)) Ink.Flat(c, dot, Ink.White);
    }

    /// <summary>The capture's puff, 220 x 220: a ring of white puffs round a small burst star.</summary>
    public static void Puff(SKCanvas c)
    {
        using (var star = Ink.Star(110, 110, 70, 34, 8)) Ink.Shape(c, star, new SKColor(0xff, 0xe8, 0x8a), Ink.Thin + 1f, 0f);
        for (var i = 0; i < 7; i++)
        {
            var a = MathF.Tau * i / 7f;
            using var puff = Ink.Circle(110 + 72f * MathF.Cos(a), 110 + 72f * MathF.Sin(a), 26f - (i % 2) * 6f);
            Ink.Shape(c, puff, Ink.White, Ink.Thin + 1f, 0.1f);
        }
    }

    /// <summary>A visible stand-in for art that does not exist: magenta with a dark cross.</summary>
    public static void Missing(SKCanvas c)
    {
        c.Clear(new SKColor(0xff, 0x00, 0xff));
        Ink.Stroke(c, 0, 0, 100, 100, Ink.Line, 10);
        Ink.Stroke(c, 100, 0, 0, 100, Ink.Line, 10);
    }
}
