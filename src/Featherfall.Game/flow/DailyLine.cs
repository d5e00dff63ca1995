using System.Globalization;
using Featherfall.Engine;
using Featherfall.Engine.Ui;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Flow;

/// <summary>
/// Under the menu's Daily button: the player's best of today's street, the tries so far and the time until the next
/// street, written again once a second (on real time, as the menu runs). The best and the tries are read as the menu
/// opens and when the day changes, not every second.
/// </summary>
public sealed class DailyLine : Behaviour
{
    private UiText? m_text;
    private long m_shownSecond = -1;
    private DateOnly m_day;
    private long? m_best;
    private int m_tries;

    protected override void OnEnable()
    {
        m_text = GetComponent<UiText>();
        m_shownSecond = -1;
        m_day = default;
    }

    protected override void Update()
    {
        var now = GameServices.Clock.GetUtcNow();
        var second = now.ToUnixTimeSeconds();
        if (m_text is null || second == m_shownSecond) return;
        m_shownSecond = second;
        if (DailySeed.DayOf(now) is var day && day != m_day)
        {
            m_day = day;
            m_best = GameServices.Platform.LocalBest(DailySeed.Board(day));
            m_tries = DailyTries.Of(Engine.Settings, day);
        }
        m_text.Text = Describe(now, m_best, m_tries);
    }

    /// <summary>"Best 230 · 3 tries · next street in 5:12:09"; before a try, only the tries and the time.</summary>
    public static string Describe(DateTimeOffset now, long? best, int tries)
    {
        var day = DailySeed.DayOf(now);
        var next = new DateTimeOffset(day.AddDays(1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero) - now;
        var left = string.Create(CultureInfo.InvariantCulture, $"{(int)next.TotalHours}:{next.Minutes:D2}:{next.Seconds:D2}");
        var triesText = tries == 1 ? "1 try" : string.Create(CultureInfo.InvariantCulture, $"{tries} tries");
        return best is { } b
            ? string.Create(CultureInfo.InvariantCulture, $"Best {b} · {triesText} · next street in {left}")
            : $"{triesText} · next street in {left}";
    }
}
