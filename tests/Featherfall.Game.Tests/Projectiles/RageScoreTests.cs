/*
 * Covers the life of the rage score: reset when its display is enabled, frozen while the display
 * is hidden, and shown and reported by the game over page. Scores are earned by real touches in a
 * ProjectileWorld and read from the static RageScore.CurrentRageScore. The last test also installs
 * a RecordingPlatform to see what is posted.
 */
using Featherfall.Engine;
using Featherfall.Engine.Ui;
using Featherfall.Game.Flow;
using Featherfall.Game.Projectiles;
using Featherfall.Game.Scenes;


namespace Featherfall.Game.Tests.Projectiles;

public sealed class RageScoreTests
{
    [Fact]
    public void Enabling_the_display_resets_the_score_and_shows_zero()
    {
        using var world = new ProjectileWorld();
        // A basic poo earns 10 on a person and three times that on a seagull, so five seagulls
        // give 5 * 30 = 150.
        for (var i = 0; i < 5; i++) world.Touch(world.Spawn(ProjectileTemplates.BasicPoo, i, 6f), world.Seagull(i, 4f));
        Assert.Equal(150u, RageScore.CurrentRageScore);
        Assert.Equal("150", world.ScoreText.Text);

        world.ScoreDisplay.SetActive(false);
        // Hiding leaves the score alone; only the enabling that follows clears it.
        Assert.Equal(150u, RageScore.CurrentRageScore);
        world.ScoreDisplay.SetActive(true);

        Assert.Equal(0u, RageScore.CurrentRageScore);
        Assert.Equal("0", world.ScoreText.Text);
    }

    [Fact]
    public void Hits_while_the_display_is_hidden_are_not_counted_but_still_show_a_popup()
    {
        using var world = new ProjectileWorld();
        world.Touch(world.Spawn(ProjectileTemplates.FastPoo, 0f, 6f), world.Person(0f, 0f));
        world.ScoreDisplay.SetActive(false);

        world.Touch(world.Spawn(ProjectileTemplates.HeavyPoo, 3f, 6f), world.Person(3f, 0f));

        // Only the fast poo's 15 counts; the heavy poo's 20 would have made it 35.
        Assert.Equal(15u, RageScore.CurrentRageScore);
        Assert.Equal(2, world.Popups().Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_game_over_page_shows_and_posts_the_score_each_time_it_is_shown(int seagulls)
    {
        using var world = new ProjectileWorld();
        using var platform = new RecordingPlatform();
        for (var i = 0; i < seagulls; i++) world.Touch(world.Spawn(ProjectileTemplates.HeavyPoo, i, 6f), world.Seagull(i, 4f));
        // A heavy poo earns 20 * 3 = 60 per seagull, so three give 180. With none, a score of 0 is
        // still posted.
        var expected = (uint)(60 * seagulls);
        var page = new SceneObject("GameOverPage");
        var text = new SceneObject("AchievedScoreText");
        var label = text.AddComponent<UiText>();
        text.Transform.SetParent(page.Transform);
        page.AddComponent(new AchievedScore { achievedScore = text });
        // Hidden before it joins the engine, so the first showing is the SetActive(true) below and
        // gives exactly one report.
        page.SetActive(false);
        world.Engine.Add(page);

        world.ScoreDisplay.SetActive(false);
        page.SetActive(true);

        Assert.Equal("Rage Score: " + expected, label.Text);
        Assert.Equal([((long)expected, MainMenu.LeaderboardId)], platform.Reported);

        page.SetActive(false);
        page.SetActive(true);
        Assert.Equal(2, platform.Reported.Count);
    }
}
