/*
 * Tests the warning given before a seagull flies into view: a marker on screen at its height and a
 * single call sound. The constructor brings the real game scene to the playing state, with the
 * spawner off and the seagulls already there destroyed, so that a marker can come only from the
 * seagull a test places. Each test then steps the game frame by frame and compares the seagull's
 * bounds with the camera's view. Frames are counted as 60 to the second.
 */
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;
using Featherfall.Game.Flow;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;
using Featherfall.Game.World;

namespace Featherfall.Game.Tests.World;

public sealed class SeagullWarningTests : IDisposable
{
    private readonly MemorySettingsStore m_settings = new();
    private readonly GameHarness m_game;
    private readonly GameSceneRun m_run;

    public SeagullWarningTests()
    {
        m_settings.SetString(AudioManager.MusicKey, AudioManager.Playing);
        m_game = new GameHarness(settings: m_settings).Load(SceneNames.MainMenu);
        m_game.Step();
        m_game.Load(SceneNames.Game).Step();
        m_run = new GameSceneRun(m_game);
        // Must come before ToPlaying, or blocks streamed in on the way there could bring new
        // seagulls.
        m_game.Engine.FindComponent<SeagullSpawner>()!.spawnSeagulls = false;
        m_run.ToPlaying();
        // Only the seagull each test places.
        foreach (var o in m_game.Engine.Objects)
            if (o.IsAlive && o.GetComponent<Seagull>() is not null) m_game.Engine.Destroy(o);
        m_game.Step();
    }

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// Evaluated afresh on each enumeration, so after every step it reflects the current frame. A
    /// marker that exists but is inactive does not count as shown.
    /// </summary>
    private IEnumerable<UiRect> ShownMarkers()
    {
        foreach (var o in m_game.Engine.Objects)
            if (o.IsAlive && o.Name == "SeagullMarker" && o.ActiveInHierarchy) yield return o.GetComponent<UiRect>()!;
    }

    /// <summary>Places a seagull <paramref name="ahead"/> world units right of the view's right edge, at a height within the band.</summary>
    private SceneObject Seagull(float ahead, float heightShare, bool hit = false)
    {
        var engine = m_game.Engine;
        var camera = engine.MainCamera!;
        camera.GetViewBounds(out var min, out var max);
        var seagull = engine.Instantiate(WorldTemplates.Seagull, Vector3.Zero);
        seagull.Transform.SetParent(m_run.Manager.environment.Transform, worldPositionStays: true);
        // A heightShare of 0 is the view's bottom edge and 1 its top. The position is set after
        // parenting, so it is a world position whatever the container's own transform.
        seagull.Transform.Position = new Vector3(max.X + ahead, min.Y + (max.Y - min.Y) * heightShare, 0f);
        seagull.GetComponent<Seagull>()!.hitAccessor = hit;
        return seagull;
    }

    /// <summary>
    /// The three distances must all give the same lead time, so the warning has to depend on time
    /// to arrival and not on a fixed distance.
    /// </summary>
    [Theory]
    [InlineData(12f, 0.4f)]
    [InlineData(25f, 0.75f)]
    [InlineData(40f, 0.55f)]
    public void A_marker_shows_at_the_seagulls_height_about_a_second_before_it_comes_into_view_and_its_call_sounds_once(float ahead, float height)
    {
        var seagull = Seagull(ahead, height);
        var camera = m_game.Engine.MainCamera!;
        var calls = AudioTests.Source(AudioManager.SeagullCallSound);
        // The sound may have played before, so only the difference counts.
        var callsBefore = calls.PlayCount;
        int? markedAt = null;
        int? inViewAt = null;
        for (var frame = 0; frame < 60 * 20 && inViewAt is null; frame++)
        {
            m_game.Step();
            camera.GetViewBounds(out _, out var max);
            seagull.GetComponent<SpriteRenderer>()!.GetBounds(out var min, out _);
            // In view means that the sprite's left edge has reached the view's right edge. This is
            // tested first, so a marker that appears only in that same frame does not count as a
            // warning.
            if (min.X <= max.X)
            {
                inViewAt = frame;
            }
            else if (markedAt is null && ShownMarkers().Any())
            {
                markedAt = frame;
                Assert.Equal(camera.WorldToScreen(seagull.Transform.Position).Y, ShownMarkers().Single().AnchoredPosition.Y, 1f);
            }
        }
        Assert.NotNull(inViewAt);
        // Without any marker the lead becomes 0 and fails the range. The limits of 0.85 and 1.15
        // seconds stand for 51 to 69 frames.
        var lead = (inViewAt - (markedAt ?? inViewAt)) / 60f;
        Assert.InRange(lead!.Value, 0.85f, 1.15f);
        Assert.Equal(1, calls.PlayCount - callsBefore);
        // Once in view, the seagull needs no marker.
        m_game.Step();
        Assert.Empty(ShownMarkers());
    }

    [Fact]
    public void A_seagull_hit_before_it_comes_gets_no_marker_and_no_call()
    {
        var seagull = Seagull(8f, 0.5f, hit: true);
        var callsBefore = AudioTests.Source(AudioManager.SeagullCallSound).PlayCount;
        for (var frame = 0; frame < 60 * 5; frame++)
        {
            m_game.Step();
            Assert.Empty(ShownMarkers());
        }
        // Still being alive shows that the silence comes from the hit and not from the seagull
        // having been removed.
        Assert.True(seagull.IsAlive);
        Assert.Equal(callsBefore, AudioTests.Source(AudioManager.SeagullCallSound).PlayCount);
    }
}
