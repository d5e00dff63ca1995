namespace Featherfall.Engine.Rendering;

/// <summary>
/// Once per frame, after the late update and before visibility: animators pick and advance their sprites, trails take
/// their objects' new positions and particle emitters simulate, all in scaled time.
/// </summary>
internal sealed class RenderStep
{
    private readonly GameEngine m_engine;

    internal RenderStep(GameEngine engine) => m_engine = engine;

    public LiveSet<Animator> Animators { get; } = new(static a => ref a.SystemSlot);
    public LiveSet<TrailRenderer> Trails { get; } = new(static t => ref t.SystemSlot);
    public LiveSet<ParticleEmitter> Emitters { get; } = new(static e => ref e.SystemSlot);

    public void Advance()
    {
        var time = m_engine.Time;
        var delta = time.DeltaTime;
        for (var i = 0; i < Animators.Count; i++) Animators[i].Advance(delta);
        for (var i = 0; i < Trails.Count; i++) Trails[i].Sample(time.GameTime);
        for (var i = 0; i < Emitters.Count; i++) Emitters[i].Simulate(delta, m_engine.Random);
    }
}
