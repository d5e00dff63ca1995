using System.Collections.Concurrent;
using System.Diagnostics;

namespace Featherfall.WindowPlay;

/// <summary>
/// Plays the real window as a person at a desktop would, from a seed: on the menu it starts runs or watches one from
/// the leaderboard; in a run it holds and taps the steering keys, steers with the mouse held on the left half, drops
/// with Space and with clicks and the right button, pauses with P or Esc and goes on with P or Resume, and now and then
/// takes the focus away; on the game-over card it clicks Replay or Main Menu. It knows where the game is only from the
/// lines of its log, and every wait is bounded.
/// </summary>
public sealed class RealPlayer
{
    // Where things are on a 1280 x 720 window.
    private static readonly (int X, int Y) PlayButton = (640, 333);
    private static readonly (int X, int Y) LeaderboardButton = (640, 412);
    private static readonly (int X, int Y) QuitButton = (640, 648);
    private static readonly (int X, int Y) CardReplay = (640, 393);
    private static readonly (int X, int Y) CardMainMenu = (640, 480);
    private static readonly (int X, int Y) PauseResume = (1013, 270);
    private static readonly (int X, int Y) PauseMainMenu = (1013, 443);
    private static readonly (int X, int Y) FirstWatch = (997, 203);
    private const int WatchRowStep = 37;
    private const int WatchRowsShown = 8;
    // A spot off the leaderboard's panel and every menu button: a click there closes the board.
    private static readonly (int X, int Y) Aside = (90, 660);
    // Drops are clicked left of the pause card, so a pause the player missed never takes one as a button.
    private const int DropMinX = 660;
    private const int DropMaxX = 860;

    private static readonly TimeSpan ScreenChange = TimeSpan.FromSeconds(8);
    private const int Tries = 5;

    private readonly XDesktop m_desk;
    private readonly ConcurrentQueue<string> m_log;
    private readonly Random m_random;
    private readonly Func<bool> m_running;
    private readonly List<string> m_seen = new();
    // The last things done, for a failure to tell.
    private readonly Queue<string> m_trail = new();
    private const int TrailLength = 12;
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private State m_state = State.Menu;
    private int m_runsEnded;

    private enum State
    {
        Menu,
        Playing,
        Paused,
        Card,
        Watching,
    }

    /// <param name="desk">The display's keyboard and mouse, on the game's window.</param>
    /// <param name="log">The program's log lines as they come.</param>
    /// <param name="seed">Decides every choice and every wait.</param>
    /// <param name="running">Whether the program is still running.</param>
    public RealPlayer(XDesktop desk, ConcurrentQueue<string> log, int seed, Func<bool> running)
    {
        m_desk = desk;
        m_log = log;
        m_random = new Random(seed);
        m_running = running;
    }

    /// <summary>What the player did, by kind.</summary>
    public Dictionary<string, int> Done { get; } = new();

    /// <summary>How often the game answered a key meant to change its screen (P or Esc pausing, P going on).</summary>
    public int KeysAnswered { get; private set; }

    /// <summary>Every log line read so far.</summary>
    public IReadOnlyList<string> Seen => m_seen;

    /// <summary>
    /// Plays until <paramref name="playFor"/> is over and <paramref name="runsAtLeast"/> runs have ended (a long run
    /// may fill the time; it plays on for at most as long again), then goes back to the menu and quits the game.
    /// </summary>
    public void Play(TimeSpan playFor, int runsAtLeast = 0)
    {
        var clock = Stopwatch.StartNew();
        Expect(static l => l.StartsWith("Featherfall ", StringComparison.Ordinal), TimeSpan.FromSeconds(30), "the program's first log line");
        // The first frames show the menu; it takes clicks once it is drawn, which a busy machine takes longer to do.
        Pause(1.5);
        Retry(() =>
        {
            m_desk.Refocus();
            Click(PlayButton);
        }, static l => l.StartsWith("Recording the visit", StringComparison.Ordinal), "the game scene after the first Play",
            TimeSpan.FromSeconds(8));
        Count("play");
        CheckKeyboard();
        while (clock.Elapsed < playFor || (m_runsEnded < runsAtLeast && clock.Elapsed < 2 * playFor))
        {
            if (!m_running()) throw new InvalidOperationException("the program ended while it was being played");
            Read();
            switch (m_state)
            {
                case State.Menu: OnMenu(); break;
                case State.Playing: InRun(); break;
                case State.Paused: WhilePaused(); break;
                case State.Card: OnCard(); break;
                case State.Watching: WhileWatching(); break;
            }
        }
        LeaveAndQuit();
    }

    /// <summary>
    /// P pauses the first run and P goes on: a session whose keys never reach the game fails here, at its start,
    /// instead of playing on with the mouse alone.
    /// </summary>
    private void CheckKeyboard()
    {
        foreach (var (line, what) in new[] { ("The game paused.", "a pause after P"), ("The game went on.", "the run going on after P") })
        {
            Pause(0.5);
            Hold("p", 0.05);
            Expect(l => l == line, ScreenChange, what);
            KeysAnswered++;
        }
    }

    private void OnMenu()
    {
        if (m_runsEnded > 0 && Chance(0.2))
        {
            Count("watch");
            Click(LeaderboardButton);
            Pause(0.8);
            var row = m_random.Next(Math.Min(m_runsEnded, WatchRowsShown));
            Click((FirstWatch.X, FirstWatch.Y + row * WatchRowStep));
            if (Until(State.Watching, TimeSpan.FromSeconds(4))) return;
            // No Watch there (a row without its recording): the board closes on a click.
            Click(Aside);
            Pause(0.5);
            return;
        }
        Count("play");
        Retry(() => Click(PlayButton), static l => l.StartsWith("Recording the visit", StringComparison.Ordinal), "the game scene after Play");
        m_state = State.Playing;
    }

    private void InRun()
    {
        var r = m_random.NextDouble();
        if (r < 0.30) SteerWithKeys();
        else if (r < 0.50) SteerWithMouse();
        else if (r < 0.72) Drop();
        else if (r < 0.84) Pause(0.1 + m_random.NextDouble() * 1.2);
        else if (r < 0.90) Chord();
        else if (r < 0.96) PauseTheGame();
        else ChangeFocus();
    }

    private void SteerWithKeys()
    {
        var key = m_random.Next(5) switch { 0 => "Up", 1 => "Down", 2 => "w", 3 => "s", _ => "Up" };
        Count("steer key");
        Hold(key, HoldSeconds());
        // A tap after a hold, as a player corrects.
        if (Chance(0.4)) Hold(key is "Up" or "w" ? "Down" : "Up", 0.04 + m_random.NextDouble() * 0.25);
    }

    private void Chord()
    {
        // Both steering keys, or a steering key held while dropping.
        Count("chord");
        var first = Chance(0.5) ? "Up" : "Down";
        m_desk.Key(first, true);
        Pause(0.1 + m_random.NextDouble() * 0.5);
        if (Chance(0.5))
        {
            Hold(first == "Up" ? "Down" : "Up", 0.05 + m_random.NextDouble() * 0.6);
        }
        else
        {
            Hold("space", 0.03 + m_random.NextDouble() * 0.1);
        }
        Pause(m_random.NextDouble() * 0.4);
        m_desk.Key(first, false);
    }

    private void SteerWithMouse()
    {
        Count("steer mouse");
        m_desk.MoveTo(m_random.Next(60, 600), m_random.Next(100, 620));
        m_desk.Button(1, true);
        var moves = m_random.Next(1, 8);
        for (var i = 0; i < moves; i++)
        {
            Pause(0.05 + m_random.NextDouble() * 0.4);
            m_desk.MoveTo(m_random.Next(60, 600), m_random.Next(100, 620));
        }
        Pause(m_random.NextDouble() * 0.3);
        m_desk.Button(1, false);
    }

    private void Drop()
    {
        Count("drop");
        switch (m_random.Next(3))
        {
            case 0:
                Hold("space", 0.03 + m_random.NextDouble() * 0.15);
                break;
            case 1:
                m_desk.MoveTo(m_random.Next(DropMinX, DropMaxX), m_random.Next(100, 620));
                ButtonFor(1, 0.02 + m_random.NextDouble() * (Chance(0.2) ? 0.8 : 0.3));
                break;
            default:
                ButtonFor(3, 0.02 + m_random.NextDouble() * 0.2);
                break;
        }
    }

    private void PauseTheGame()
    {
        Count("pause");
        Hold(Chance(0.7) ? "p" : "Escape", 0.05);
        if (Until(State.Paused, TimeSpan.FromSeconds(2))) KeysAnswered++;
    }

    private void ChangeFocus()
    {
        Count("focus");
        m_desk.FocusAway();
        Pause(0.2 + m_random.NextDouble() * 1.8);
        m_desk.Focus();
        // Leaving the window pauses a run.
        Until(State.Paused, TimeSpan.FromSeconds(2));
    }

    private void WhilePaused()
    {
        Pause(0.3 + m_random.NextDouble() * 2.5);
        Read();
        if (m_state != State.Paused) return;
        var r = m_random.NextDouble();
        if (r < 0.12)
        {
            Count("leave from pause");
            Retry(() => Click(PauseMainMenu), static l => l.StartsWith("The visit in", StringComparison.Ordinal), "the menu after the pause's Main Menu");
            return;
        }
        Count("resume");
        var byKey = r < 0.7;
        if (byKey) Hold("p", 0.05);
        else Click(PauseResume);
        if (Until(State.Playing, TimeSpan.FromSeconds(2)) && byKey) KeysAnswered++;
    }

    private void OnCard()
    {
        // The card takes clicks once it has come in.
        Pause(1.6 + m_random.NextDouble() * 2.5);
        Read();
        if (m_state != State.Card) return;
        if (Chance(0.7))
        {
            Count("replay");
            Retry(() => Click(CardReplay), static l => l.Contains(" began.", StringComparison.Ordinal), "a new run after Replay", ScreenChange);
        }
        else
        {
            Count("main menu");
            Retry(() => Click(CardMainMenu), static l => l.StartsWith("The visit in", StringComparison.Ordinal), "the menu after Main Menu");
        }
    }

    private void WhileWatching()
    {
        var steps = m_random.Next(1, 4);
        for (var i = 0; i < steps && m_state == State.Watching; i++)
        {
            Pause(1 + m_random.NextDouble() * 3);
            var key = m_random.Next(4) switch { 0 => "space", 1 => "2", 2 => "4", _ => "1" };
            Hold(key, 0.05);
            Read();
        }
        if (m_state != State.Watching) return;
        Count("leave watch");
        LeaveWatch();
    }

    /// <summary>Esc out of a watched run, then the leaderboard it comes back to closed with a click.</summary>
    private void LeaveWatch()
    {
        Retry(() => Hold("Escape", 0.05), static l => l.EndsWith(" from watching.", StringComparison.Ordinal), "the menu after Esc from watching");
        if (!m_seen.Last(static l => l.EndsWith(" from watching.", StringComparison.Ordinal)).Contains("leaderboard", StringComparison.Ordinal)) return;
        Pause(0.5);
        Click(Aside);
        Pause(0.5);
    }

    /// <summary>Back to the menu from wherever the game is, then Quit.</summary>
    private void LeaveAndQuit()
    {
        Read();
        if (m_state == State.Playing)
        {
            Hold("p", 0.05);
            Until(State.Paused, TimeSpan.FromSeconds(3));
        }
        if (m_state == State.Paused) Retry(() => Click(PauseMainMenu), static l => l.StartsWith("The visit in", StringComparison.Ordinal), "the menu to quit from");
        if (m_state == State.Card)
        {
            Pause(2);
            Retry(() => Click(CardMainMenu), static l => l.StartsWith("The visit in", StringComparison.Ordinal), "the menu to quit from");
        }
        if (m_state == State.Watching) LeaveWatch();
        Pause(1);
        Count("quit");
        Click(QuitButton);
        for (var i = 0; i < 100 && m_running(); i++) Thread.Sleep(50);
        if (!m_running()) return;
        // The menu did not take it (a page over it): the window's close button ends the game too.
        Count("close the window");
        m_desk.Close();
    }

    // ------------------------------------------------------------------ the log

    /// <summary>Reads the log lines that came; each moves the player's idea of where the game is.</summary>
    private void Read()
    {
        while (m_log.TryDequeue(out var line))
        {
            m_seen.Add(line);
            if (StateAfter(line) is { } state) m_state = state;
            if (line.StartsWith("Run ", StringComparison.Ordinal) && line.Contains(" ended with ", StringComparison.Ordinal)) m_runsEnded++;
        }
    }

    private State? StateAfter(string line) => line switch
    {
        _ when line.StartsWith("Recording the visit", StringComparison.Ordinal) => State.Playing,
        _ when line.StartsWith("Run ", StringComparison.Ordinal) && line.Contains(" ended with ", StringComparison.Ordinal) => State.Card,
        _ when line.StartsWith("Run ", StringComparison.Ordinal) && line.EndsWith(" began.", StringComparison.Ordinal) => State.Playing,
        _ when line.StartsWith("The visit in", StringComparison.Ordinal) => State.Menu,
        _ when line.StartsWith("Watching ", StringComparison.Ordinal) => State.Watching,
        _ when line.EndsWith(" from watching.", StringComparison.Ordinal) => State.Menu,
        "The game paused." when m_state == State.Playing => State.Paused,
        "The game went on." when m_state == State.Paused => State.Playing,
        _ => null,
    };

    private bool Until(State state, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            Read();
            if (m_state == state) return true;
            Thread.Sleep(20);
        }
        return false;
    }

    private void Expect(Func<string, bool> line, TimeSpan within, string what)
    {
        var clock = Stopwatch.StartNew();
        var from = m_seen.Count;
        while (clock.Elapsed < within)
        {
            Read();
            for (var i = from; i < m_seen.Count; i++)
                if (line(m_seen[i])) return;
            from = m_seen.Count;
            if (!m_running()) break;
            Thread.Sleep(20);
        }
        throw new TimeoutException($"the player waited {within.TotalSeconds:0} s for {what}; it did:\n" + string.Join('\n', m_trail)
            + "\nand the log said:\n" + string.Join('\n', m_seen.TakeLast(20)));
    }

    /// <summary>Does <paramref name="act"/> until the log says it took (a click before the screen was ready is lost).</summary>
    private void Retry(Action act, Func<string, bool> took, string what, TimeSpan? within = null)
    {
        for (var i = 1; ; i++)
        {
            var from = m_seen.Count;
            act();
            try
            {
                Expect(l => took(l), within ?? TimeSpan.FromSeconds(4), what);
                return;
            }
            catch (TimeoutException) when (i < Tries)
            {
                // The line may have come before this try's wait began.
                if (m_seen.Skip(from).Any(took)) return;
            }
        }
    }

    // ------------------------------------------------------------------ hands

    private void Click((int X, int Y) at)
    {
        // Pointer events count only while the window has the focus; a window that has just opened may not have it yet.
        m_desk.Focus();
        m_desk.MoveTo(at.X, at.Y);
        Pause(0.05);
        ButtonFor(1, 0.06);
    }

    private void ButtonFor(int button, double seconds)
    {
        m_desk.Button(button, true);
        Pause(seconds);
        m_desk.Button(button, false);
    }

    private void Hold(string key, double seconds)
    {
        m_desk.Key(key, true);
        Pause(seconds);
        m_desk.Key(key, false);
    }

    private double HoldSeconds() => Chance(0.55) ? 0.03 + m_random.NextDouble() * 0.25 : 0.3 + m_random.NextDouble() * 2.5;

    private bool Chance(double p) => m_random.NextDouble() < p;

    private static void Pause(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    private void Count(string what)
    {
        Done[what] = Done.GetValueOrDefault(what) + 1;
        m_trail.Enqueue($"{m_clock.Elapsed.TotalSeconds:0.0} s {what} ({m_state})");
        if (m_trail.Count > TrailLength) m_trail.Dequeue();
    }
}
