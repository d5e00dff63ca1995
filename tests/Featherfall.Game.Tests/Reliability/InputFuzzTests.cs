using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Ui;
using Featherfall.Game.Flow;
using Featherfall.Game.Shared;
using Featherfall.Game.Storage;
using Featherfall.Game.World;

namespace Featherfall.Game.Tests.Reliability;

/// <summary>
/// Ten minutes of game time of seeded random input in every phase (menu, countdown, play, game over, replay, back to
/// the menu): many fingers in any phase, positions off the screen, bursts of buttons, pointer presses and releases,
/// menu navigation, pauses and focus losses as the window delivers them. Nothing may be logged as an error.
/// </summary>
public sealed class InputFuzzTests : IDisposable
{
    private const int Frames = 10 * 60 * 60;
    private const int FingerIds = 6;
    private static readonly string[] s_buttons = ["Fire1", "Fire2", "Jump", "Submit", "Cancel", ""];

    private readonly TempFolder m_data = new();
    private readonly GameHarness m_game;
    private readonly Random m_random = new(2024);
    private readonly List<Touch> m_touches = new();
    private readonly List<string> m_down = new();
    private readonly List<string> m_held = new();
    private readonly bool[] m_fingerDown = new bool[FingerIds];
    private readonly Dictionary<string, int> m_framesIn = new();
    private string m_lastPhase = "";
    private int m_framesInPhase;
    private int m_fireBurst;
    private int m_clickAt = -1;
    private UiButton? m_clicking;

    public InputFuzzTests()
    {
        var settings = new MemorySettingsStore();
        settings.SetString(AudioManager.MusicKey, AudioManager.Playing);
        GameServices.Platform = new LocalGameServices(m_data.Path, "Fuzzer");
        m_game = new GameHarness(seed: 2024, settings: settings, install: false);
        FeatherfallGame.Start(m_game.Engine);
    }

    public void Dispose()
    {
        m_game.Dispose();
        m_data.Dispose();
    }

    [Fact]
    public void Ten_minutes_of_random_input_through_every_phase_log_no_error()
    {
        var engine = m_game.Engine;
        var runs = 0;
        var returnsToMenu = 0;
        for (var frame = 0; frame < Frames; frame++)
        {
            var phase = Phase();
            if (phase != m_lastPhase)
            {
                if (phase == "countdown") runs++;
                if (phase == "menu" && m_lastPhase.Length > 0) returnsToMenu++;
                m_lastPhase = phase;
                m_framesInPhase = 0;
            }
            m_framesIn[phase] = m_framesIn.GetValueOrDefault(phase) + 1;
            m_framesInPhase++;
            StandInForTheWorld(phase);

            if (m_random.Next(900) == 0)
            {
                // A pause stops the whole frame loop; a lost focus cancels every finger, then the devices go quiet.
                CancelFingers();
                engine.Input.Publish(m_touches);
                engine.Input.PublishUi(null, false, false);
                engine.Frame(GameHarness.Frame);
                frame++;
                continue;
            }
            FuzzTouches();
            FuzzButtons();
            engine.Input.Publish(m_touches, m_down, m_held);
            FuzzUi(phase);
            // Mostly the fixed clock, now and then a stall the clock must cap.
            engine.Frame(m_random.Next(500) == 0 ? 2.5f : GameHarness.Frame);
        }

        var errors = m_game.LogLines.Where(l => l.StartsWith("Error:", StringComparison.Ordinal)).Take(3).ToList();
        Assert.Equal([], errors);
        // The world lays out the first screen inside the run start, so the countdown follows without a frame between.
        Assert.All(new[] { "menu", "countdown", "playing", "game over" },
            p => Assert.True(m_framesIn.GetValueOrDefault(p) > 60, $"{p}: {m_framesIn.GetValueOrDefault(p)} frames"));
        Assert.InRange(runs, 6, 1000);
        Assert.InRange(returnsToMenu, 2, 1000);
    }

    private string Phase()
    {
        if (m_game.Engine.ActiveSceneName != SceneNames.Game) return "menu";
        var gm = GameManager.Instance;
        if (gm.gameOverPage.ActiveSelf) return "game over";
        if (gm.startCountdownPage.ActiveSelf) return "countdown";
        if (gm.playingPage.ActiveSelf) return "playing";
        return "pre-start";
    }

    /// <summary>Where the world has not raised its news by itself, raise it as the world would: people stand, then a seagull catches the bird.</summary>
    private void StandInForTheWorld(string phase)
    {
        if (phase == "pre-start" && m_framesInPhase == 90) StaticEvents.Raise(typeof(PersonSpawner), nameof(PersonSpawner.OnInitialPeopleSpawned));
        if (phase == "playing" && m_framesInPhase == 60 * 30) StaticEvents.Raise(typeof(Seagull), nameof(Seagull.OnBirdCaught));
    }

    private void FuzzTouches()
    {
        m_touches.Clear();
        var fingers = m_random.Next(100) < 30 ? m_random.Next(3, FingerIds + 1) : m_random.Next(0, 3);
        for (var id = 0; id < fingers; id++)
        {
            TouchPhase touchPhase;
            if (m_random.Next(20) == 0) touchPhase = (TouchPhase)m_random.Next(5); // any phase, whatever came before
            else if (!m_fingerDown[id]) touchPhase = TouchPhase.Began;
            else touchPhase = m_random.Next(10) switch { 0 => TouchPhase.Ended, 1 => TouchPhase.Cancelled, 2 => TouchPhase.Stationary, _ => TouchPhase.Moved };
            m_fingerDown[id] = touchPhase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
            m_touches.Add(new Touch(id, AnyPosition(), touchPhase));
        }
        for (var id = fingers; id < FingerIds; id++) m_fingerDown[id] = false; // lifted without a word
    }

    private void CancelFingers()
    {
        m_touches.Clear();
        for (var id = 0; id < FingerIds; id++)
        {
            if (m_fingerDown[id]) m_touches.Add(new Touch(id, AnyPosition(), TouchPhase.Cancelled));
            m_fingerDown[id] = false;
        }
        m_fireBurst = 0;
    }

    private void FuzzButtons()
    {
        m_down.Clear();
        m_held.Clear();
        if (m_fireBurst == 0 && m_random.Next(60) == 0) m_fireBurst = m_random.Next(2, 40);
        if (m_fireBurst > 0)
        {
            m_fireBurst--;
            m_down.Add("Fire1");
        }
        if (m_random.Next(15) == 0) m_down.Add(s_buttons[m_random.Next(s_buttons.Length)]);
        if (m_random.Next(10) == 0) m_held.Add(s_buttons[m_random.Next(s_buttons.Length)]);
    }

    private void FuzzUi(string phase)
    {
        var input = m_game.Engine.Input;
        if (ClickThrough(phase, input)) return;
        Vector2? pointer = m_random.Next(5) == 0 ? null : AnyPosition();
        input.PublishUi(pointer, m_random.Next(8) == 0, m_random.Next(8) == 0,
            navigate: m_random.Next(12) == 0 ? m_random.Next(-1, 2) : 0, submit: m_random.Next(40) == 0, cancel: m_random.Next(60) == 0);
    }

    /// <summary>Part of the time a player's real click on Play, Replay or Main Menu, so the fuzz goes round the whole game.</summary>
    private bool ClickThrough(string phase, Input input)
    {
        if (m_clicking is null)
        {
            // The card's quick keys replay soon after it settles, so a player's choice there comes early or never.
            var ready = phase == "game over"
                ? GameManager.Instance.gameOverPage.GetComponent<GameOverCard>()!.InPlace && m_random.Next(6) == 0
                : m_framesInPhase >= 120 && m_random.Next(60) == 0;
            if (!ready) return false;
            var name = phase switch
            {
                "menu" => "PlayButton",
                "game over" => m_random.Next(3) == 0 ? "MainMenuButton" : "ReplayButton",
                _ => null,
            };
            if (name is null || FindButton(name) is not { } button) return false;
            m_clicking = button;
            m_clickAt = 0;
        }
        if (!m_clicking.IsActiveAndEnabled)
        {
            m_clicking = null;
            return false;
        }
        var rect = m_clicking.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        input.PublishUi(centre, pressed: m_clickAt == 0, released: m_clickAt == 1);
        if (++m_clickAt > 1) m_clicking = null;
        return true;
    }

    private UiButton? FindButton(string name)
    {
        foreach (var o in m_game.Engine.Objects)
            if (o.IsAlive && o.ActiveInHierarchy && o.Name == name) return o.GetComponent<UiButton>();
        return null;
    }

    /// <summary>Mostly on the screen, a fifth of the time well off it on any side.</summary>
    private Vector2 AnyPosition() => m_random.Next(5) == 0
        ? new Vector2(m_random.Next(-3000, 5000), m_random.Next(-3000, 4000))
        : new Vector2(m_random.Next(0, Input.LogicalWidth), m_random.Next(0, Input.LogicalHeight));
}
