using Featherfall.Game.Content;
using Featherfall.Game.Flow;
using Featherfall.Game.Player;
using Featherfall.Game.Shared;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Featherfall;

/// <summary>
/// The desktop window: a MonoGame game on the fixed 60 Hz clock with vsync. Each update publishes the devices' input,
/// runs one engine frame (which draws the world and overlay straight into the back buffer at the engine's draw step)
/// and mirrors the audio; each draw presents it. An off-screen frame is drawn only when a still is needed (a
/// screenshot). The pause is the game's own page; the program only asks for it, and follows it with the sound.
/// The window opens where and as large as it was left, or at three quarters of the desktop the first time.
/// </summary>
public sealed class WindowHost : Microsoft.Xna.Framework.Game
{
    public const string Title = "Featherfall";
    public const string EveryPictureKept = "Every picture came from the art cache; none was drawn.";

    // The F12 notice: how long it stays, and its place and size in logical pixels from the bottom left.
    private const float NoticeSeconds = 2.5f;
    private static readonly System.Numerics.Vector2 NoticeAt = new(40f, 60f);
    private const float NoticeFontSize = 34f;
    private static readonly Featherfall.Engine.Color NoticeOutline = Featherfall.Engine.Color.FromBytes(40, 30, 60);

    private readonly LaunchOptions m_options;
    private readonly HostSession m_session;
    private readonly GamepadRumble m_rumble;
    private readonly GraphicsDeviceManager m_graphics;
    private readonly InputMapper m_mapper = new();
    private readonly DeviceReader m_devices;
    private readonly WindowStats m_windowStats = new();
    private readonly Task<(byte[] Pixels, bool Drawn, string? Note)> m_icon;
    private readonly Task<(ITextFace? Face, string Reason)> m_font;
    private readonly Task<Exception?> m_audioDevice;
    private SpriteBatch m_batch = null!;
    private TextureAtlas m_atlas = null!;
    private Primitives m_primitives = null!;
    private ITextFace m_face = null!;
    private SpriteTextures m_textures = null!;
    private SceneDrawer m_scene = null!;
    private OverlayDrawer m_overlay = null!;
    private AudioOutput m_audio = null!;
    private RenderTarget2D? m_frame;
    // The off-screen frame holds the engine's latest drawing; the back buffer holds this frame's drawing, not yet shown.
    private bool m_stillCurrent;
    private bool m_backBufferDrawn;
    private bool m_stillWanted;
    private bool m_heldFirstFrame;
    private Letterbox m_view;
    private string? m_warmedScene;
    private SceneWarmup? m_gameWarmup;
    private Letterbox m_warmedView;
    private readonly PausePolicy m_pause;
    private readonly WindowScript? m_script;
    private bool m_finished;
    private bool m_resizing;
    private bool m_screenshotAsked;
    private bool m_wasPaused;
    private readonly bool m_remembersWindow;
    private string? m_notice;
    private float m_noticeLeft;
    private Point m_windowedSize;
    private int m_exitCode;

    private WindowHost(LaunchOptions options, HostSession session, GamepadRumble rumble, Task<(ITextFace?, string)> font, Task<Exception?> audioDevice)
    {
        m_options = options;
        m_font = font;
        m_audioDevice = audioDevice;
        m_icon = WindowIcon.Draw(session.Folders.Cache);
        m_session = session;
        m_rumble = rumble;
        m_pause = new PausePolicy(runsWithoutFocus: options.Seconds is not null || options.Autoplay);
        m_script = WindowScript.FromEnvironment(session.Log);
        // A timed or demo run is a script (tests, pictures): it opens at one size everywhere and leaves no window behind.
        m_remembersWindow = options.Seconds is null && !options.Autoplay && Environment.GetEnvironmentVariable(WindowSizeVariable) is null;
        var size = StartSize(session.Engine.Settings, m_remembersWindow);
        m_graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = size.X,
            PreferredBackBufferHeight = size.Y,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            // Sprites are drawn in order, never depth-tested: a depth buffer would only be one more screen to clear.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        m_windowedSize = size;
        // The first frame is drawn before the window shows, and shown at the first chance: a fixed clock would first
        // run frames for all the time the start took. It is fixed from then on.
        IsFixedTimeStep = false;
        TargetElapsedTime = FrameClock.Period;
        IsMouseVisible = true;
        Window.Title = Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => Resized();
        m_devices = new DeviceReader(Window, m_mapper);
        session.Window = m_windowStats;
        Deactivated += (_, _) => FocusLost();
        Exiting += (_, _) => Finish(screenshot: false);
    }

    public const string WindowSizeVariable = "FEATHERFALL_WINDOW_SIZE";
    private static readonly Point ScriptedSize = new(1280, 720);

    /// <summary>
    /// The first window size: FEATHERFALL_WINDOW_SIZE=WxH (tests of other shapes); 1280 x 720 for a timed or demo run;
    /// else the one left last time, or three quarters of the desktop.
    /// </summary>
    private static Point StartSize(Featherfall.Engine.ISettingsStore settings, bool remembered)
    {
        var asked = Environment.GetEnvironmentVariable(WindowSizeVariable)?.Split('x');
        if (asked is [var w, var h] && int.TryParse(w, out var width) && int.TryParse(h, out var height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192)
        {
            return new Point(width, height);
        }

        if (!remembered) return ScriptedSize;
        var desktop = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return WindowPlacement.Size(settings, desktop.Width, desktop.Height);
    }

    protected override void Initialize()
    {
        base.Initialize();
        var desktop = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var settings = m_session.Engine.Settings;
        if (!m_remembersWindow) return;
        if (WindowPlacement.Position(settings, m_windowedSize, desktop.Width, desktop.Height) is { } at) Window.Position = at;
        if (PlayerSettings.FullScreen(settings)) ToggleFullScreen();
    }

    /// <summary>Opens the window and runs until the game quits, the window closes or --seconds are over.</summary>
    public static int Run(LaunchOptions options)
    {
        // What the start needs that needs no window is made on worker threads while SDL and the graphics device start.
        var font = SystemFont.FindAhead();
        var audioDevice = AudioOutput.OpenAhead();
        SceneWarmup.Start(SceneNames.MainMenu, SceneWarmup.MenuFrames);
        AudioOutput.MakeAhead([Sounds.MainMenuMusic, Sounds.GamePlayMusic]);
        var rumble = new GamepadRumble();
        using var session = new HostSession(options, rumble);
        if (session.InUseBy is { } line)
        {
            ErrorLine.Write(line);
            return ExitCodes.DataFolderInUse;
        }
        try
        {
            using var game = new WindowHost(options, session, rumble, font, audioDevice);
            game.Run();
            return game.m_exitCode;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            session.Log.LogError($"The window could not be opened or failed ({e.GetType().Name}: {e.Message}).");
            return ExitCodes.Failed;
        }
    }

    protected override void LoadContent()
    {
        var log = m_session.Log;
        m_batch = new SpriteBatch(GraphicsDevice);
        m_atlas = new TextureAtlas(GraphicsDevice, TextureAtlas.PageSideFromEnvironment());
        m_primitives = new Primitives(m_atlas);
        m_face = SystemFont.Load(m_font, GraphicsDevice, log);
        m_textures = new SpriteTextures(m_atlas, log, m_session.Folders.Cache);
        m_scene = new SceneDrawer(m_batch, m_textures, m_primitives, m_face);
        m_overlay = new OverlayDrawer(m_batch, m_textures, m_primitives, m_face);
        m_audio = AudioOutput.Open(m_audioDevice, log);
        UpdateView();
        m_session.Start(RenderFrame);
        WarmTextures();
        WarmDrawing();
    }

    protected override void Update(GameTime gameTime)
    {
        if (m_finished) return;
        // The frame drawn before the window showed is shown before the next is run.
        if (m_backBufferDrawn && m_windowStats.DrawnFrames == 0 && !m_heldFirstFrame)
        {
            m_heldFirstFrame = true;
            return;
        }
        // A signal to stop ends the window as a quit does, between frames, even while a playback is paused.
        if (m_session.StartError is not null || m_session.AskedToStopBySignal)
        {
            Finish(screenshot: false);
            Exit();
            return;
        }
        m_devices.Poll(IsActive);
        if (m_session.Playback is { } playback) HandlePlaybackKeys(playback);
        else HandleProgramKeys();
        if (m_script?.Apply(m_session.Stats.Frames, Window.Handle, m_session.Log) == true) m_screenshotAsked = true;
        if (m_session.Playback is { } watched) RunPlaybackFrames(watched);
        else RunFrame();
        FollowGame();
        if (m_screenshotAsked)
        {
            m_screenshotAsked = false;
            if (Screenshot.SaveInto(Still(), m_session.Folders.Screenshots, m_session.Log) is { } saved)
            {
                m_notice = "Screenshot saved: " + Path.GetFileName(saved);
                m_noticeLeft = NoticeSeconds;
            }
        }
        m_noticeLeft -= FrameClock.Delta;
        m_devices.EndFrame();
        base.Update(gameTime);
    }

    private void RunFrame(bool draw = true)
    {
        var stats = m_session.Stats;
        stats.BeginFrame();
        m_mapper.View = m_view;
        m_mapper.Band = SteerBand.Of(m_session.Engine);
        if (!m_session.PublishPilotInput(m_devices.PlayerActed)) m_mapper.Publish(m_session.Engine.Input, FrameClock.Delta);
        // Presses made while the pilot plays never act once the player has the game back.
        else m_mapper.Interrupt();
        m_session.Engine.Input.PublishText(m_devices.TakeText());
        // A picture of this frame will be saved: it is drawn off screen.
        m_stillWanted = m_screenshotAsked || (m_options.ScreenshotPath is not null && m_session.IsLastFrame);
        m_session.RunEngineFrame(draw);
        m_audio.Mirror(m_session.Engine.AudioSources);
        m_rumble.Tick(FrameClock.Delta);
        stats.EndFrame();
        if (m_session.Finished)
        {
            Finish(screenshot: true);
            Exit();
        }
    }

    /// <summary>
    /// A playback's frames for this window frame: as many as its speed asks (only the last one drawn), a batch of
    /// undrawn ones while it skips to the run asked for, none while it is paused or over.
    /// </summary>
    private void RunPlaybackFrames(Playback playback)
    {
        if (playback.Paused) return;
        var frames = playback.Skipping ? SkipBatch : playback.Speed;
        for (var i = 0; i < frames && !m_finished && !playback.Done; i++)
            RunFrame(draw: i == frames - 1 || playback.Done || (playback.Skipping && i % SkipBatch == SkipBatch - 1));
        if (playback.Done && !m_finished && m_session.Finished)
        {
            Finish(screenshot: true);
            Exit();
        }
    }

    // Undrawn frames per window frame while a playback skips ahead: fast, and the window still answers.
    private const int SkipBatch = 600;

    /// <summary>While a recording plays: Esc leaves it, Space (or P) pauses it, 1, 2 and 4 set its speed.</summary>
    private void HandlePlaybackKeys(Playback playback)
    {
        if (m_devices.WentDown(Keys.F11)) ToggleFullScreen();
        if (m_devices.WentDown(Keys.F12)) m_screenshotAsked = true;
        if (m_devices.WentDown(Keys.Space) || m_devices.WentDown(Keys.P)) playback.Paused = !playback.Paused;
        if (m_devices.WentDown(Keys.D1) || m_devices.WentDown(Keys.NumPad1)) playback.Speed = 1;
        if (m_devices.WentDown(Keys.D2) || m_devices.WentDown(Keys.NumPad2)) playback.Speed = playback.Speed == 2 ? 1 : 2;
        if (m_devices.WentDown(Keys.D4) || m_devices.WentDown(Keys.NumPad4)) playback.Speed = playback.Speed == 4 ? 1 : 4;
        if (!m_devices.WentDown(Keys.Escape) && !m_devices.PadWentDown(Buttons.B)) return;
        if (m_options.ReplayPath is not null)
        {
            Finish(screenshot: false);
            Exit();
        }
        else
        {
            m_session.StopWatching();
            // The Esc that left is spent: it neither asks to quit nor closes the board the playback returns to.
            m_mapper.Interrupt();
        }
    }

    private bool InGame => m_session.Engine.ActiveSceneName == SceneNames.Game;

    private void HandleProgramKeys()
    {
        if (m_devices.WentDown(Keys.F11)) ToggleFullScreen();
        if (m_devices.WentDown(Keys.F12)) m_screenshotAsked = true;
        var pauseKey = m_devices.WentDown(Keys.P) || m_devices.PadWentDown(Buttons.Start);
        if (PausePolicy.AsksPause(m_devices.WentDown(Keys.Escape), pauseKey, InGame)) m_mapper.RequestPause();
    }

    /// <summary>After a frame: the sound and the rumble follow the game's pause, the window its full-screen setting.</summary>
    private void FollowGame()
    {
        var paused = m_session.Engine.Paused;
        if (paused != m_wasPaused)
        {
            m_wasPaused = paused;
            m_session.Log.Log(paused ? "The game paused." : "The game went on.");
            // Fingers down end as cancelled, so nothing steers on after the pause.
            m_mapper.Interrupt();
            m_audio.SetPaused(paused);
            m_rumble.Stop();
        }
        if (PlayerSettings.FullScreen(m_session.Engine.Settings) != m_graphics.IsFullScreen) ToggleFullScreen();
    }

    private void FocusLost()
    {
        m_mapper.Interrupt();
        m_rumble.Stop();
        if (!m_finished && m_pause.PausesOnFocusLoss(InGame, m_session.Engine.Paused, m_session.DemoPlaying)) m_mapper.RequestPause();
    }

    /// <summary>The engine's draw step: the world and the overlay into the back buffer, or off screen when a still is wanted.</summary>
    private void RenderFrame()
    {
        if (m_stillWanted)
        {
            RenderStill();
            return;
        }
        UpdateViewToBackBuffer();
        DrawWorld();
        m_backBufferDrawn = true;
        m_stillCurrent = false;
    }

    /// <summary>Draws the engine's scene as it stands into the off-screen frame.</summary>
    private void RenderStill()
    {
        EnsureFrame();
        GraphicsDevice.SetRenderTarget(m_frame);
        DrawWorld();
        GraphicsDevice.SetRenderTarget(null);
        m_stillCurrent = true;
        m_backBufferDrawn = false;
    }

    /// <summary>The off-screen frame with the engine's latest drawing, drawn now if it does not hold it.</summary>
    private RenderTarget2D Still()
    {
        if (EnsureFrame() || !m_stillCurrent) RenderStill();
        return m_frame!;
    }

    /// <summary>Clears to the sky (black bars where the view does not fill the target) and draws the world and the overlay.</summary>
    private void DrawWorld()
    {
        m_textures.Pump();
        WarmTextures();
        var engine = m_session.Engine;
        GraphicsDevice.Clear(ClearOptions.Target, SceneDrawer.Sky(engine), 0f, 0);
        var pp = GraphicsDevice.PresentationParameters;
        m_view.DrawBars(m_batch, m_primitives, pp.BackBufferWidth, pp.BackBufferHeight);
        GraphicsDevice.ScissorRectangle = m_view.Bounds;
        m_scene.Draw(engine, m_view);
        m_overlay.Draw(engine, m_view);
        if (m_noticeLeft > 0f && m_notice is { } notice && !m_stillWanted)
        {
            m_batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
            var at = m_view.ToWindow(new System.Numerics.Vector2(NoticeAt.X, Featherfall.Engine.Input.LogicalHeight - NoticeAt.Y));
            TextLayout.DrawLine(m_batch, m_face, notice, new Vector2(at.X, at.Y), NoticeFontSize * m_view.Scale, Featherfall.Engine.Rendering.TextAlignment.Left,
                Featherfall.Engine.Color.White, NoticeOutline);
            m_batch.End();
        }
        if (m_session.Playback is { } playback)
        {
            m_batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp);
            PlaybackMark.Draw(m_batch, m_face, m_view, playback.Mark());
            m_batch.End();
        }
    }

    /// <summary>
    /// Draws nothing that shows (the first frame clears it) in the ways the first frame draws, while the workers read
    /// that frame's art: the software renderer compiles its shaders, and the font makes its first glyphs, now rather
    /// than once the art is in.
    /// </summary>
    private void WarmDrawing()
    {
        foreach (var blend in new[] { BlendState.AlphaBlend, BlendState.Opaque })
        {
            m_batch.Begin(SpriteSortMode.Deferred, blend, SamplerState.LinearClamp, null, m_primitives.ClipToView);
            m_batch.Draw(m_primitives.Pixel.Texture, Vector2.Zero, m_primitives.Pixel.Drawn, Color.Transparent);
            if (blend == BlendState.AlphaBlend) m_face.Draw(m_batch, Title, Vector2.Zero, NoticeFontSize, Color.Transparent);
            m_batch.End();
        }
    }

    /// <summary>
    /// A new scene or window size gets its sprites drawn at once, rather than one by one as they first appear; the
    /// game scene's are asked for as soon as its warm-up has seen them.
    /// </summary>
    private void WarmTextures()
    {
        var engine = m_session.Engine;
        // The game scene's art, as its warm-up saw it: drawn or read while the menu shows, not as the game opens.
        if (m_gameWarmup?.TakeArt() is { } ahead)
        {
            m_scene.Warm(ahead, m_view);
            m_overlay.Warm(ahead, m_view);
        }
        if (engine.ActiveSceneName == m_warmedScene && m_view == m_warmedView) return;
        m_warmedScene = engine.ActiveSceneName;
        m_warmedView = m_view;
        m_scene.Warm(engine, m_view);
        m_overlay.Warm(engine, m_view);
    }

    protected override void Draw(GameTime gameTime)
    {
        // Usually the engine has drawn this frame into the back buffer already. Otherwise (a new window size, the end)
        // the still is shown, drawn again when it is not the engine's latest or the size changed.
        if (!m_backBufferDrawn)
        {
            var still = Still();
            m_batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
            m_batch.Draw(still, Vector2.Zero, Color.White);
            m_batch.End();
        }
        m_backBufferDrawn = false;
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        // The device counts since the last present, read before this one resets them.
        var metrics = GraphicsDevice.Metrics;
        base.EndDraw();
        if (m_windowStats.DrawnFrames == 0)
        {
            IsFixedTimeStep = true;
            ResetElapsedTime();
            WindowIcon.TrySet(Window.Handle, m_icon, m_session.Log);
            m_gameWarmup = SceneWarmup.Start(SceneNames.Game, SceneWarmup.GameFrames);
        }
        m_windowStats.Shown(metrics.DrawCount, metrics.TextureCount, m_session.Engine.ActiveSceneName == SceneNames.Game);
        m_windowStats.AtlasPages = m_atlas.Pages;
    }

    /// <summary>Makes the off-screen frame match the back buffer; true when it was made anew.</summary>
    private bool EnsureFrame()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (m_frame is not null && m_frame.Width == pp.BackBufferWidth && m_frame.Height == pp.BackBufferHeight) return false;
        m_frame?.Dispose();
        m_frame = new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color, DepthFormat.None,
            0, RenderTargetUsage.PreserveContents);
        UpdateView();
        return true;
    }

    private void UpdateViewToBackBuffer()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (m_view != Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight)) UpdateView();
    }

    private void UpdateView()
    {
        var pp = GraphicsDevice.PresentationParameters;
        m_view = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        m_textures?.UseView(m_view.Bounds.Width, m_view.Bounds.Height);
    }

    private void Resized()
    {
        if (m_resizing || m_graphics.IsFullScreen) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        m_resizing = true;
        m_graphics.PreferredBackBufferWidth = bounds.Width;
        m_graphics.PreferredBackBufferHeight = bounds.Height;
        m_graphics.ApplyChanges();
        m_resizing = false;
        UpdateView();
    }

    /// <summary>F11 or the settings page; the choice is kept for the next launch.</summary>
    private void ToggleFullScreen()
    {
        m_resizing = true;
        if (!m_graphics.IsFullScreen)
        {
            m_windowedSize = new Point(m_graphics.PreferredBackBufferWidth, m_graphics.PreferredBackBufferHeight);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            m_graphics.PreferredBackBufferWidth = mode.Width;
            m_graphics.PreferredBackBufferHeight = mode.Height;
            m_graphics.IsFullScreen = true;
        }
        else
        {
            m_graphics.PreferredBackBufferWidth = m_windowedSize.X;
            m_graphics.PreferredBackBufferHeight = m_windowedSize.Y;
            m_graphics.IsFullScreen = false;
        }
        m_graphics.ApplyChanges();
        m_resizing = false;
        UpdateView();
        // F11 is the viewer's own choice, kept even during a playback.
        var settings = m_session.ViewerOwnSettings;
        if (PlayerSettings.FullScreen(settings) != m_graphics.IsFullScreen) PlayerSettings.SetSwitch(settings, PlayerSettings.FullScreenKey, m_graphics.IsFullScreen);
    }

    /// <summary>Ends the session once: the --screenshot picture, the report, the rumble.</summary>
    private void Finish(bool screenshot)
    {
        if (m_finished) return;
        m_finished = true;
        // A run whose pictures were all kept in the art cache never starts the art library.
        var drawn = (m_textures?.Drawn ?? 0) + (m_icon is { IsCompletedSuccessfully: true, Result.Drawn: true } ? 1 : 0);
        m_session.Log.Log(drawn == 0 ? EveryPictureKept : $"{drawn} pictures were drawn and kept in the art cache.");
        var windowed = m_graphics.IsFullScreen ? m_windowedSize : new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
        if (m_remembersWindow && windowed.X > 0 && windowed.Y > 0) WindowPlacement.Remember(m_session.ViewerOwnSettings, windowed, Window.Position);
        var shot = true;
        if (screenshot && m_options.ScreenshotPath is { } path)
            shot = Screenshot.Save(Still(), path, m_session.Log);
        var code = m_session.Finish();
        m_rumble.Stop();
        m_exitCode = shot ? code : ExitCodes.Failed;
        ExitWatchdog.Arm(m_exitCode, m_session.Log);
    }

    protected override void UnloadContent()
    {
        m_devices.Dispose();
        m_audio.Dispose();
        m_textures.Dispose();
        m_primitives.Dispose();
        m_atlas.Dispose();
        (m_face as IDisposable)?.Dispose();
        m_frame?.Dispose();
        m_batch.Dispose();
        base.UnloadContent();
    }
}
