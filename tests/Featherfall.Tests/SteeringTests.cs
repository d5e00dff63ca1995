using System.Globalization;
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Game;
using Featherfall.Game.Flow;
using Featherfall.Game.Player;
using Featherfall.Game.Shared;

namespace Featherfall.Tests;

/// <summary>
/// The keyboard's and the stick's steering in a run, through the program's mapper into the game headless: whatever
/// came before, the bird goes the way of the last press from its first frame, by about as much as the press lasted.
/// </summary>
public sealed class SteeringTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A sequence is steps "what seconds" separated by " / ": Up, Down, Up+Down (both keys), "stick Y" (the left stick
    /// pushed to Y, up positive) or "none", each held for its seconds with nothing else; then the bird's way over the
    /// last step: 1 up, -1 down, 0 level.
    /// </summary>
    [Theory]
    [InlineData("Down 2 / Up 0.4", 1)]
    [InlineData("Down 2 / Up 0.4 / Down 0.25", -1)]
    [InlineData("Up 3 / Down 0.15", -1)]
    [InlineData("Down 3 / Up 0.15", 1)]
    [InlineData("Down 3 / none 0.5 / Up 0.1", 1)]
    [InlineData("Up 0.6 / Up+Down 0.5", 0)]
    [InlineData("Up+Down 0.5 / Down 0.3", -1)]
    [InlineData("stick -1 2 / stick 1 0.4", 1)]
    [InlineData("stick 1 2.5 / stick -0.5 0.3", -1)]
    public void The_bird_goes_the_way_of_the_last_press(string sequence, int way)
    {
        var (engine, mapper) = RunInPlay();
        var steps = sequence.Split(" / ");
        var before = 0f;
        for (var i = 0; i < steps.Length; i++)
        {
            var words = steps[i].Split(' ');
            var seconds = float.Parse(words[^1], CultureInfo.InvariantCulture);
            if (i == steps.Length - 1) before = Bird(engine);
            Hold(mapper, words[0], words[0] == "stick" ? float.Parse(words[1], CultureInfo.InvariantCulture) : 0f);
            for (var f = 0; f < (int)MathF.Round(seconds / Frame); f++) Step(engine, mapper);
            Release(mapper, words[0]);
        }
        var moved = Bird(engine) - before;

        Assert.True(GameManager.Instance.GameStarted && !GameManager.Instance.GameOver, "the run ended during the steering");
        if (way == 0) Assert.InRange(moved, -0.02f, 0.02f);
        else Assert.True(MathF.Sign(moved) == way && MathF.Abs(moved) > 0.05f, $"{sequence}: the bird moved {moved} world units");
    }

    private static (GameEngine, InputMapper) RunInPlay()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 5, Settings = new MemorySettingsStore(), Log = new DebugLog() });
        GameServices.Platform = new OfflineGameServices();
        FeatherfallGame.Start(engine);
        engine.LoadSceneNow(SceneNames.Game);
        var mapper = new InputMapper();
        for (var i = 0; i < 600 && !GameManager.Instance.GameStarted; i++) Step(engine, mapper);
        Assert.True(GameManager.Instance.GameStarted, "play did not begin");
        return (engine, mapper);
    }

    private static void Step(GameEngine engine, InputMapper mapper)
    {
        // As the window does before each frame.
        mapper.Band = SteerBand.Of(engine);
        mapper.Publish(engine.Input, Frame);
        engine.Frame(Frame);
    }

    private static float Bird(GameEngine engine) => GameManager.Instance.playerBird.Transform.Position.Y;

    private static void Hold(InputMapper mapper, string what, float stick)
    {
        if (what.Contains("Up", StringComparison.Ordinal)) mapper.ControlDown(Control.Up);
        if (what.Contains("Down", StringComparison.Ordinal)) mapper.ControlDown(Control.Down);
        if (what == "stick") mapper.Stick(new Vector2(0f, stick));
    }

    private static void Release(InputMapper mapper, string what)
    {
        if (what.Contains("Up", StringComparison.Ordinal)) mapper.ControlUp(Control.Up);
        if (what.Contains("Down", StringComparison.Ordinal)) mapper.ControlUp(Control.Down);
        if (what == "stick") mapper.Stick(Vector2.Zero);
    }
}
