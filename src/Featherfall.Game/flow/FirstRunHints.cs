using Featherfall.Engine;
using Featherfall.Game.Ammo;

namespace Featherfall.Game.Flow;

/// <summary>
/// On the playing page: shows each first-run hint the player has not done yet and hides it the moment they do it
/// (steering with the left half, a drop with the right half or Fire1, a pickup). What was done is stored when the run
/// ends rather than mid-play, so play never waits on the disk. The demo's pilot teaches nothing: no hint shows for it.
/// </summary>
public sealed class FirstRunHints : Behaviour
{
    public const string FireButton = "Fire1";

    public SceneObject? steerHint;
    public SceneObject? dropHint;
    public SceneObject? feedHint;

    private bool m_steered;
    private bool m_dropped;
    private bool m_fed;
    private string m_storedAtStart = "";

    protected override void OnEnable()
    {
        var settings = Engine.Settings;
        m_storedAtStart = settings.GetString(PlayerSettings.HintsDoneKey, "");
        m_steered = Demo.PilotAtControls || Hints.IsDone(settings, Hints.Steer);
        m_dropped = Demo.PilotAtControls || Hints.IsDone(settings, Hints.Drop);
        m_fed = Demo.PilotAtControls || Hints.IsDone(settings, Hints.Feed);
        Show();
        FeedPickup.OnAnyFeedPickedUp += OnAnyFeedPickedUp;
    }

    protected override void OnDisable()
    {
        FeedPickup.OnAnyFeedPickedUp -= OnAnyFeedPickedUp;
        var settings = Engine.Settings;
        // Hints brought back during the run show again next run.
        if (Demo.PilotAtControls || settings.GetString(PlayerSettings.HintsDoneKey, "") != m_storedAtStart) return;
        if (m_steered) Hints.MarkDone(settings, Hints.Steer);
        if (m_dropped) Hints.MarkDone(settings, Hints.Drop);
        if (m_fed) Hints.MarkDone(settings, Hints.Feed);
    }

    private void OnAnyFeedPickedUp()
    {
        m_fed = true;
        Show();
    }

    protected override void Update()
    {
        if (m_steered && m_dropped) return;
        var input = Input;
        var half = input.ScreenWidth / 2f;
        if (input.GetButtonDown(FireButton)) m_dropped = true;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Position.X < half && t.Phase == TouchPhase.Moved) m_steered = true;
            else if (t.Position.X >= half && t.Phase == TouchPhase.Began) m_dropped = true;
        }
        Show();
    }

    private void Show()
    {
        steerHint?.SetActive(!m_steered);
        dropHint?.SetActive(!m_dropped);
        feedHint?.SetActive(!m_fed);
    }
}
