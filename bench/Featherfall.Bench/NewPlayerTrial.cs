using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Ui;
using Featherfall.Game;
using Featherfall.Game.Flow;
using Featherfall.Game.Pilot;
using Featherfall.Game.Shared;

namespace Featherfall.Bench;

/// <summary>
/// How long runs last for players who are not the demo pilot, one run per seed: two new players (the pilot answering
/// what it sees 0.4 s late, as a new player's hands do; and the pilot whose hand comes off the controls for a second or
/// three every few seconds), and idle birds (a finger held still at one height of the screen from the start, Up held,
/// Down held, or no input at all). Also the time from a capture to flying again for a player who presses the quickest
/// thing the card takes as soon as it takes it.
/// </summary>
public static class NewPlayerTrial
{
    private const float Frame = 1f / 60f;
    private const int MaxSeconds = 600;
    private const int IdleMaxSeconds = 300;
    private const float ReactionSeconds = 0.4f;
    private const string Fire = "Fire1";

    public static int Run(string[] args)
    {
        var seeds = args is ["--seeds", var n] ? int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) : 30;
        NewPlayerRuns("New player (pilot answering 0.4 s late)", seeds, _ => Late(ReactionSeconds));
        NewPlayerRuns("New player (pilot with hands-off stretches)", seeds, HandsOff);

        // Down and Up held press the bird against a wall from far beyond it; the heights between are fractions of the
        // screen, from the bottom wall (0.3) to the top one (0.82).
        (string Name, float? Height)[] idle =
        [
            ("no input", null), ("Down held", 0f), ("finger at 0.3", 0.3f), ("finger at 0.35", 0.35f), ("finger at 0.42", 0.42f),
            ("finger at 0.5", 0.5f), ("finger at 0.58", 0.58f), ("finger at 0.65", 0.65f), ("finger at 0.72", 0.72f),
            ("finger at 0.8", 0.8f), ("finger at 0.82", 0.82f), ("Up held", 1f),
        ];
        var longest = 0.0;
        var overAMinute = 0;
        foreach (var (name, height) in idle)
        {
            var lengths = Enumerable.Range(1, seeds).Select(seed => OneRun(seed, Idle(height), IdleMaxSeconds).Seconds).ToList();
            longest = Math.Max(longest, lengths.Max());
            overAMinute += lengths.Count(l => l > 60);
            Console.WriteLine($"  idle, {name,-15}: {Distribution(lengths)}");
        }
        Console.WriteLine($"Longest idle survival over every height and seed: {longest:F1} s (capped at {IdleMaxSeconds} s); " +
            $"{overAMinute} of {idle.Length * seeds} idle runs last over a minute");

        var back = Enumerable.Range(1, Math.Min(seeds, 10)).Select(seed => OneRun(seed, HandsOff(seed), MaxSeconds).BackSeconds).ToList();
        Console.WriteLine($"Capture to flying again, pressing as soon as the card takes it: {Distribution(back)}");
        return 0;
    }

    private static void NewPlayerRuns(string name, int seeds, Func<int, Player> player)
    {
        var lengths = Enumerable.Range(1, seeds).Select(seed => OneRun(seed, player(seed), MaxSeconds).Seconds).ToList();
        Console.WriteLine($"{name}, {seeds} seeds: {Distribution(lengths)}; " +
            $"{lengths.Count(s => s is >= 60 and <= 180)} of {seeds} runs between 1 and 3 minutes");
    }

    private static string Distribution(List<double> values)
    {
        var v = values.Order().ToList();
        double At(double q) => v[(int)Math.Round(q * (v.Count - 1))];
        return $"min {v[0],6:F1}  q1 {At(0.25),6:F1}  median {At(0.5),6:F1}  q3 {At(0.75),6:F1}  max {v[^1],6:F1} s";
    }

    /// <summary>Publishes one frame's input during play; the pilot drives the menus before it.</summary>
    private delegate void Player(GameEngine engine, DemoPilot pilot, double seconds);

    /// <summary>The pilot's finger and fire reach the game <paramref name="seconds"/> after the pilot chose them.</summary>
    private static Player Late(float seconds)
    {
        var frames = (int)Math.Round(seconds / Frame);
        var queue = new Queue<(Touch[] Touches, bool Fire)>(frames + 1);
        return (engine, pilot, _) =>
        {
            pilot.Play();
            var input = engine.Input;
            queue.Enqueue(([.. input.Touches], input.GetButtonDown(Fire)));
            if (queue.Count <= frames)
            {
                input.Publish([]);
                return;
            }
            var (touches, fire) = queue.Dequeue();
            input.Publish(touches, fire ? [Fire] : []);
        };
    }

    private static Player HandsOff(int seed)
    {
        var random = new Random(seed);
        var offUntil = 0.0;
        var nextOff = 2.0 + random.NextDouble() * 4.0;
        return (engine, pilot, t) =>
        {
            if (t >= nextOff)
            {
                offUntil = t + 1.0 + random.NextDouble() * 2.0;
                nextOff = offUntil + 2.0 + random.NextDouble() * 4.0;
            }
            if (t < offUntil) engine.Input.Publish([]);
            else pilot.Play();
        };
    }

    private static Player Idle(float? height)
    {
        var began = false;
        return (engine, _, _) =>
        {
            if (height is not { } h)
            {
                engine.Input.Publish([]);
                return;
            }
            var finger = new Vector2(engine.Input.ScreenWidth * 0.22f, Math.Clamp(h * engine.Input.ScreenHeight, 1f, engine.Input.ScreenHeight - 1f));
            engine.Input.Publish([new Touch(0, finger, began ? TouchPhase.Stationary : TouchPhase.Began)]);
            began = true;
        };
    }

    private static (double Seconds, double BackSeconds) OneRun(int seed, Player player, int maxSeconds)
    {
        var engine = new GameEngine(new EngineOptions { Seed = seed });
        FeatherfallGame.Start(engine);
        var pilot = new DemoPilot(engine);
        var started = -1.0;
        var length = -1.0;
        var caught = -1.0;
        try
        {
            for (var f = 0; f < (maxSeconds + 30) * 60; f++)
            {
                var manager = engine.ActiveSceneName == SceneNames.Game ? GameManager.Instance : null;
                var playing = manager is { IsActiveAndEnabled: true, GameStarted: true, GameOver: false };
                if (length >= 0 && manager is { GameOver: true }) PressQuickest(engine);
                else if (playing && length < 0) player(engine, pilot, engine.Time.UnscaledTime - started);
                else pilot.Play();
                engine.Frame(Frame);
                manager = engine.ActiveSceneName == SceneNames.Game ? GameManager.Instance : null;
                if (manager is not { IsActiveAndEnabled: true }) continue;
                var now = engine.Time.UnscaledTime;
                if (started < 0 && manager.GameStarted) started = now;
                if (length < 0 && started >= 0 && (manager.GameOver || now - started >= maxSeconds))
                {
                    length = now - started;
                    if (!manager.GameOver) return (length, double.NaN);
                    caught = now;
                }
                if (caught >= 0 && manager is { GameStarted: true, GameOver: false }) return (length, now - caught);
            }
            return (Math.Max(length, 0), double.NaN);
        }
        finally
        {
            engine.Shutdown();
        }
    }

    /// <summary>Fire, and a click on Replay once it takes clicks: whichever the card takes first.</summary>
    private static void PressQuickest(GameEngine engine)
    {
        engine.Input.Publish([], [Fire]);
        var replay = engine.Find("ReplayButton")?.GetComponent<UiButton>();
        if (replay is not { Interactable: true } || replay.GetComponent<UiRect>() is not { } rect)
        {
            engine.Input.PublishUi(null, false, false);
            return;
        }
        var r = rect.ScreenRect;
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        // Press in one frame, let go in the next.
        var pressed = replay.Pressed;
        engine.Input.PublishUi(centre, !pressed, pressed);
    }
}
