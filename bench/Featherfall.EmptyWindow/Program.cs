/*
 * Runs a window that does nothing but clear to black, for a set number of updates, then can write
 * its timings as JSON. The top-level code reads the arguments and calls Run, which blocks until
 * Update asks to exit. Meanwhile EndDraw gathers counters after each draw, and Report turns them
 * into averages once the loop is over.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The yardstick for the window benchmark: a MonoGame DesktopGL window of the game's size, clock and vsync that only
// clears the screen, measured the way the game measures itself, so the two can be compared side by side.
var seconds = 1.0;
string? report = null;
// Arguments are read as name and value pairs; an unknown pair is skipped, and so is a last name
// without a value.
for (var i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
    else if (args[i] == "--report") report = args[i + 1];
}
// Seconds become updates at 60 a second, so 2.5 gives 150.
using var game = new Featherfall.EmptyWindow.EmptyGame((long)Math.Round(seconds * 60));
game.Run();
if (report is not null) File.WriteAllText(report, game.Report());
return 0;

namespace Featherfall.EmptyWindow
{
    public sealed class EmptyGame : Game
    {
        /// <summary>
        /// Draws up to this one are warm-up. A run that ends sooner reports zero for CPU, draw
        /// calls, texture switches and longest gap.
        /// </summary>
        private const int MeasureFrom = 300;
        private readonly long m_frames;
        private long m_drawn;
        private double m_startupMillis;
        private TimeSpan m_cpuAtMeasure;
        private long m_drawsAtMeasure;
        private long m_drawCalls;
        private long m_textureSwitches;
        private long m_lastShown;
        private double m_longestGap;

        public EmptyGame(long frames)
        {
            m_frames = frames;
            // The manager registers itself with the game when constructed, so no reference is
            // kept.
            _ = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = 1280,
                PreferredBackBufferHeight = 720,
                SynchronizeWithVerticalRetrace = true,
                HardwareModeSwitch = false,
            };
            IsFixedTimeStep = true;
            // Integer division gives 166,666 ticks, just under 16.67 ms.
            TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
            Window.Title = "Empty";
        }

        private long m_updates;

        protected override void Update(GameTime gameTime)
        {
            // Counts updates, not draws: a fixed step may run several updates before one draw, so
            // fewer frames may be drawn.
            if (++m_updates >= m_frames) Exit();
            base.Update(gameTime);
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(Color.Black);
            base.Draw(gameTime);
        }

        protected override void EndDraw()
        {
            // Read before the base call, which presents the frame and so resets the metrics.
            var metrics = GraphicsDevice.Metrics;
            base.EndDraw();
            var now = Stopwatch.GetTimestamp();
            // The count is not yet raised here, so the first gap taken lies between draws 301 and
            // 302.
            if (m_drawn > MeasureFrom) m_longestGap = Math.Max(m_longestGap, Stopwatch.GetElapsedTime(m_lastShown, now).TotalMilliseconds);
            m_lastShown = now;
            m_drawn++;
            if (m_drawn == 1)
            {
                using var self = Process.GetCurrentProcess();
                m_startupMillis = (DateTime.Now - self.StartTime).TotalMilliseconds;
            }
            // The CPU baseline is taken once, after draw 300; the sums below start with draw 301,
            // so 900 draws give 600 measured.
            if (m_drawn == MeasureFrom)
            {
                using var self = Process.GetCurrentProcess();
                m_cpuAtMeasure = self.TotalProcessorTime;
                m_drawsAtMeasure = m_drawn;
            }
            if (m_drawn > MeasureFrom)
            {
                m_drawCalls += metrics.DrawCount;
                m_textureSwitches += metrics.TextureCount;
            }
        }

        public string Report()
        {
            using var self = Process.GetCurrentProcess();
            // At least 1, so a run ending exactly at draw 300 does not divide by zero.
            var measured = Math.Max(1, m_drawn - m_drawsAtMeasure);
            var cpu = m_drawsAtMeasure > 0 ? (self.TotalProcessorTime - m_cpuAtMeasure).TotalMilliseconds / measured : 0;
            return JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["frames"] = m_updates,
                ["peakWorkingSetBytes"] = self.PeakWorkingSet64,
                ["window"] = new Dictionary<string, object>
                {
                    ["startupMillis"] = Math.Round(m_startupMillis, 1),
                    ["drawnFrames"] = m_drawn,
                    ["cpuMillisPerDrawnFrame"] = Math.Round(cpu, 3),
                    ["drawCallsPerFrame"] = Math.Round(m_drawCalls / (double)measured, 2),
                    ["textureSwitchesPerFrame"] = Math.Round(m_textureSwitches / (double)measured, 2),
                    ["longestFrameInPlayMillis"] = Math.Round(m_longestGap, 1),
                },
            });
        }
    }
}
