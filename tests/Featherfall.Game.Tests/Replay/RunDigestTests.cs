/*
 * Checks what RunDigest.Of reacts to in a game that is already being played: a single bit of the
 * bird's body, the rage score and the ammo bar change it, a shown or hidden page does not, and
 * reading it allocates nothing. The constructor brings the harness into play, and each test
 * compares fresh digests with an earlier one.
 */
using Featherfall.Engine.Physics;
using Featherfall.Game.Ammo;
using Featherfall.Game.Flow;
using Featherfall.Game.Projectiles;
using Featherfall.Game.Replay;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Tests.Replay;

public sealed class RunDigestTests : IDisposable
{
    private readonly GameHarness m_game = new(seed: 5);

    public RunDigestTests()
    {
        m_game.Load(SceneNames.Game);
        new GameSceneRun(m_game).ToPlaying();
        m_game.StepSeconds(2f);
    }

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// Computed anew on each read, so a comparison sees the engine as it is at that moment.
    /// </summary>
    private ulong Digest => RunDigest.Of(m_game.Engine);

    [Fact]
    public void One_bit_of_a_body_the_rage_or_the_ammo_bar_changes_the_digest_and_the_overlay_does_not()
    {
        var start = Digest;
        Assert.Equal(start, Digest);

        // The overlay is not the simulation: a page shown or hidden leaves the digest as it was.
        var page = GameManager.Instance.preStartPage;
        page.SetActive(!page.ActiveSelf);
        Assert.Equal(start, Digest);
        page.SetActive(!page.ActiveSelf);

        var body = GameManager.Instance.playerBird.GetComponent<RigidBody2D>()!;
        var velocity = body.Velocity;
        // BitIncrement gives the next larger float, the smallest change Y can have; restoring the
        // saved value must bring the old digest back.
        body.Velocity = velocity with { Y = MathF.BitIncrement(velocity.Y) };
        Assert.NotEqual(start, Digest);
        body.Velocity = velocity;
        Assert.Equal(start, Digest);
        var turn = body.Transform.LocalRotation;
        body.Transform.LocalRotation = MathF.BitIncrement(turn);
        Assert.NotEqual(start, Digest);
        body.Transform.LocalRotation = turn;
        Assert.Equal(start, Digest);

        StaticEvents.Raise(typeof(BasicPoo), nameof(BasicPoo.OnBasicPooHit), 1u);
        // The rage is not put back, so this becomes the baseline for the ammo step.
        var raged = Digest;
        Assert.NotEqual(start, raged);

        var ammo = m_game.Engine.FindComponent<AmmoBarManager>()!;
        ammo.Fire();
        Assert.NotEqual(raged, Digest);
    }

    [Fact]
    public void The_digest_costs_no_allocation()
    {
        // A first read keeps one-time costs, such as compiling the code, out of the measurement.
        _ = Digest;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) _ = Digest;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
