using Featherfall.Engine;
using Featherfall.Engine.Ui;

namespace Featherfall.Game.Flow;

/// <summary>
/// While the attract mode's pilot plays a run, this label says so and how to take over. Whenever the pilot has the
/// controls (the attract demo or --autoplay) the first-run hints keep out: the pilot learns nothing from them.
/// </summary>
public sealed class Demo : Behaviour
{
    public const string Label = "Demo: press any key to play";

    /// <summary>Set by the attract mode while its pilot plays. Per thread, as a warm-up's pilot plays on its own.</summary>
    [field: ThreadStatic]
    public static bool Playing { get; set; }

    /// <summary>Set while the demo pilot publishes the input, in the attract demo or an --autoplay run; per thread too.</summary>
    [field: ThreadStatic]
    public static bool PilotAtControls { get; set; }

    private UiText? m_text;

    protected override void OnCreate() => m_text = GetComponent<UiText>();

    protected override void Update()
    {
        if (m_text is not null) m_text.Text = Playing ? Label : "";
    }
}
