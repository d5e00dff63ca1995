using Featherfall.Engine;

namespace Featherfall.Game.Flow;

/// <summary>
/// A page shown over everything else (settings, how to play, the quit question): while open only its own buttons
/// take input, and Esc (or the gamepad's B) closes it, handing the input back to whatever page opened it.
/// Works while the game is paused.
/// </summary>
public sealed class ModalPage : Behaviour
{
    private SceneObject? m_returnTo;
    private long m_openedFrame = -1;

    protected override bool RunsWhilePaused => true;

    public bool IsOpen => SceneObject.ActiveSelf;

    public void Open()
    {
        if (IsOpen) return;
        m_returnTo = Engine.ModalOverlay;
        m_openedFrame = Time.FrameCount;
        SceneObject.SetActive(true);
        Engine.ModalOverlay = SceneObject;
    }

    public void Close()
    {
        if (!IsOpen) return;
        SceneObject.SetActive(false);
        if (Engine.ModalOverlay == SceneObject) Engine.ModalOverlay = m_returnTo;
        m_returnTo = null;
    }

    protected override void Update()
    {
        // The key that opened the page is not also the one that closes it.
        if (Input.Cancel && Time.FrameCount != m_openedFrame) Close();
    }
}
