using System.Diagnostics;
using System.Text.Json;

namespace Featherfall;

/// <summary>
/// What only a window run can measure, taken as each frame is shown: the time from process start to the first frame
/// on screen, process CPU per drawn frame in play, the device's draw calls and texture switches per frame, and the
/// longest gap between shown frames as the game scene is entered and in steady play, and how many atlas pages the
/// pictures took.
/// </summary>
public sealed class WindowStats
{
    // Frames before measuring, so the start and the first scene's set-up are not counted as play.
    private const int MeasureAfterFrames = 300;
    private const int MeasureAfterEntering = 60;
    private const int EnteringFrames = 120;
    private const double BudgetMillis = 1000.0 / FrameClock.Rate;

    private long m_lastShown;
    private double m_lastGapMillis;
    private bool m_inGame;
    private long m_enteredAt = -1;
    private long m_measureFrom = MeasureAfterFrames;
    private TimeSpan m_cpuAtMeasure;
    private long m_measuredFrames;
    private long m_drawCalls;
    private long m_textureSwitches;

    public long DrawnFrames { get; private set; }
    public double StartupMillis { get; private set; }
    public double LongestEnteringGameMillis { get; private set; }
    public int FramesOverBudgetEnteringGame { get; private set; }

    /// <summary>The longest gap between shown frames in measured play: what the machine's pacing allows at all.</summary>
    public double LongestInPlayMillis { get; private set; }

    /// <summary>How many atlas pages the pictures took.</summary>
    public int AtlasPages { get; set; }

    /// <summary>Called once a frame is on screen, with the device's counts for it and whether the game scene is on.</summary>
    public void Shown(long drawCalls, long textureSwitches, bool inGame)
    {
        var now = Stopwatch.GetTimestamp();
        var gap = DrawnFrames == 0 ? 0 : Stopwatch.GetElapsedTime(m_lastShown, now).TotalMilliseconds;
        m_lastShown = now;
        DrawnFrames++;
        if (DrawnFrames == 1)
        {
            using var self = Process.GetCurrentProcess();
            StartupMillis = (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        if (inGame && !m_inGame && m_enteredAt < 0)
        {
            // The gap before this one holds the scene's load; this one, the first drawing of the new scene.
            m_enteredAt = DrawnFrames;
            m_measureFrom = Math.Max(m_measureFrom, DrawnFrames + MeasureAfterEntering);
            Entering(m_lastGapMillis);
        }
        m_inGame = inGame;
        if (m_enteredAt > 0 && DrawnFrames < m_enteredAt + EnteringFrames) Entering(gap);
        m_lastGapMillis = gap;

        if (DrawnFrames == m_measureFrom)
        {
            using var self = Process.GetCurrentProcess();
            m_cpuAtMeasure = self.TotalProcessorTime;
        }
        else if (DrawnFrames > m_measureFrom)
        {
            m_measuredFrames++;
            LongestInPlayMillis = Math.Max(LongestInPlayMillis, gap);
            m_drawCalls += drawCalls;
            m_textureSwitches += textureSwitches;
        }
    }

    private void Entering(double gapMillis)
    {
        LongestEnteringGameMillis = Math.Max(LongestEnteringGameMillis, gapMillis);
        // A gap of two frame periods or more means at least one frame was not shown on time.
        if (gapMillis >= BudgetMillis * 1.5) FramesOverBudgetEnteringGame += (int)Math.Round(gapMillis / BudgetMillis) - 1;
    }

    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject("window");
        w.WriteNumber("startupMillis", Math.Round(StartupMillis, 1));
        w.WriteNumber("drawnFrames", DrawnFrames);
        double cpu = 0;
        if (m_measuredFrames > 0)
        {
            using var self = Process.GetCurrentProcess();
            cpu = (self.TotalProcessorTime - m_cpuAtMeasure).TotalMilliseconds / m_measuredFrames;
        }
        w.WriteNumber("cpuMillisPerDrawnFrame", Math.Round(cpu, 3));
        w.WriteNumber("drawCallsPerFrame", Math.Round(m_drawCalls / (double)Math.Max(1, m_measuredFrames), 2));
        w.WriteNumber("textureSwitchesPerFrame", Math.Round(m_textureSwitches / (double)Math.Max(1, m_measuredFrames), 2));
        w.WriteNumber("longestFrameEnteringGameMillis", Math.Round(LongestEnteringGameMillis, 1));
        w.WriteNumber("framesLostEnteringGame", FramesOverBudgetEnteringGame);
        w.WriteNumber("longestFrameInPlayMillis", Math.Round(LongestInPlayMillis, 1));
        w.WriteNumber("atlasPages", AtlasPages);
        w.WriteEndObject();
    }
}
