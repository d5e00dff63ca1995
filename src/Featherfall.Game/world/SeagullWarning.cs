using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;
using Featherfall.Game.Flow;

namespace Featherfall.Game.World;

/// <summary>
/// Warns of seagulls about to come into view: while play runs, a marker stands at the right edge of the screen at the
/// height of each seagull that will enter the view within <see cref="warnSeconds"/> (at the speed the view and the
/// seagull close in on each other), and the seagull's call sounds once as its marker first shows. Information only:
/// it reads positions and changes nothing of the world. A seagull hit by a poo gets no marker.
/// </summary>
public sealed class SeagullWarning : Behaviour
{
    private const int Remembered = 8;
    private const float SpeedSmoothing = 0.1f;

    public Camera mainCamera = null!;
    public UiRect[] markers = [];
    public float warnSeconds;

    // Lives, not objects: a seagull handed out again is a new one and calls again.
    private readonly LifeRef[] m_called = new LifeRef[Remembered];
    private int m_nextCalled;
    private float m_lastCameraX;
    private float m_cameraSpeed;

    protected override void Update()
    {
        var shown = 0;
        if (GameManager.Instance is { GameStarted: true, GameOver: false }) shown = MarkComing();
        for (var i = shown; i < markers.Length; i++) markers[i].SceneObject.SetActive(false);
    }

    private int MarkComing()
    {
        var cameraX = mainCamera.Transform.Position.X;
        // Smoothed: the view moves with the physics steps, which a frame holds none, one or two of.
        if (Time.DeltaTime > 0f) m_cameraSpeed += ((cameraX - m_lastCameraX) / Time.DeltaTime - m_cameraSpeed) * SpeedSmoothing;
        m_lastCameraX = cameraX;
        mainCamera.GetViewBounds(out _, out var viewMax);

        var shown = 0;
        // The enabled seagulls only: the world holder also keeps every sleeping object of a long run.
        var flying = Seagull.Flying;
        for (var i = 0; i < flying.Count && shown < markers.Length; i++)
        {
            var seagull = flying[i];
            var obj = seagull.SceneObject;
            if (seagull.Engine != Engine || seagull.hitAccessor || !obj.ActiveInHierarchy) continue;
            if (obj.GetComponent<SpriteRenderer>() is not { } look) continue;
            look.GetBounds(out var min, out _);
            var gap = min.X - viewMax.X;
            var closing = seagull.movementSpeed + MathF.Max(0f, m_cameraSpeed);
            if (gap <= 0f || closing <= 0f || gap > warnSeconds * closing) continue;

            var marker = markers[shown++];
            marker.AnchoredPosition = marker.AnchoredPosition with { Y = mainCamera.WorldToScreen(obj.Transform.Position).Y };
            marker.SceneObject.SetActive(true);
            if (!WasCalled(obj)) Call(obj);
        }
        return shown;
    }

    private bool WasCalled(SceneObject seagull)
    {
        foreach (var called in m_called)
            if (called.Is(seagull)) return true;
        return false;
    }

    private void Call(SceneObject seagull)
    {
        m_called[m_nextCalled] = new LifeRef(seagull);
        m_nextCalled = (m_nextCalled + 1) % Remembered;
        AudioManager.instance?.ReplayIfSoundOn(AudioManager.SeagullCallSound);
    }
}
