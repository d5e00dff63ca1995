using System.Numerics;
using System.Text;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;
using Featherfall.Game.Content;
using Featherfall.Wire;

namespace Featherfall.Game.Leaderboard;

/// <summary>
/// A small box over the screen that asks for the player's name. Typing edits it (Backspace deletes, Enter accepts,
/// Esc cancels); with a gamepad or the mouse, the arrows pick a letter, "Add" and "Delete" edit, "OK" accepts. The
/// name is checked by the server's own rules before it is taken; a refusal is shown in the box.
/// </summary>
public sealed class NameEntryBox : Behaviour
{
    public const string Title = "Your name";

    // Room for a name the rules still refuse, so the box can say why.
    private const int MaxTyped = PlayerNames.MaxCharacters + 8;
    private const int DrawOrder = 200;
    private const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789 -_.";

    private static readonly Color Ink = Color.FromBytes(40, 30, 60);
    private static readonly Color ErrorInk = Color.FromBytes(180, 30, 30);

    private readonly StringBuilder m_name = new();
    private Action<string>? m_accepted;
    private Action? m_cancelled;
    private UiText m_field = null!;
    private UiText m_error = null!;
    private UiText m_letter = null!;
    private int m_letterIndex;
    private bool m_closed;
    private SceneObject? m_returnTo;

    /// <summary>The name as typed so far.</summary>
    public string Name => m_name.ToString();

    /// <summary>The reason the last try to accept was refused; empty when none.</summary>
    public string Error => m_error.Text;

    /// <summary>
    /// Opens the box over <paramref name="engine"/>'s scene with <paramref name="initial"/> filled in, and with
    /// <paramref name="refused"/> shown when the server refused the name last given.
    /// </summary>
    public static NameEntryBox Show(GameEngine engine, string initial, Action<string> accepted, Action cancelled, string? refused = null)
    {
        var root = new SceneObject("NameEntryBox");
        root.AddComponent(new UiRect { DrawOrder = DrawOrder }).Stretch();
        root.AddComponent(new UiImage { Color = Color.Black.WithAlpha(0.6f) });
        // Clicks beside the box stop at its backdrop instead of reaching the screen below.
        root.AddComponent(new UiButton());
        var box = root.AddComponent<NameEntryBox>();
        box.m_accepted = accepted;
        box.m_cancelled = cancelled;
        box.m_name.Append(initial.Length > MaxTyped ? initial[..MaxTyped] : initial);

        var panel = Element("Panel", root, Vector2.Zero, new Vector2(1100f, 560f));
        panel.AddComponent(new UiImage { Sprite = Sprites.Panel });
        Label(Element("Title", panel, new Vector2(0f, 200f), new Vector2(900f, 80f)), Title, 64f, Ink);
        var field = Element("Field", panel, new Vector2(0f, 100f), new Vector2(900f, 80f));
        field.AddComponent(new UiImage { Color = Color.White.WithAlpha(0.8f) });
        box.m_field = Label(field, "", 48f, Ink);
        box.m_field.FitWidth = true;
        box.m_error = Label(Element("Error", panel, new Vector2(0f, 25f), new Vector2(950f, 50f)), "", 30f, ErrorInk);
        box.m_error.FitWidth = true;
        box.m_error.Text = refused ?? "";

        Button(panel, "Previous letter", "<", new Vector2(-420f, -60f), 90f, () => box.StepLetter(-1));
        box.m_letter = Label(Element("Letter", panel, new Vector2(-310f, -60f), new Vector2(90f, 80f)), "", 48f, Ink);
        Button(panel, "Next letter", ">", new Vector2(-200f, -60f), 90f, () => box.StepLetter(1));
        Button(panel, "Add", "Add", new Vector2(-20f, -60f), 200f, box.AddLetter);
        Button(panel, "Delete", "Delete", new Vector2(220f, -60f), 220f, box.DeleteLetter);
        Button(panel, "OK", "OK", new Vector2(-130f, -180f), 220f, box.Accept).FocusFirst = true;
        Button(panel, "Cancel", "Cancel", new Vector2(130f, -180f), 220f, box.Cancel);
        box.Refresh();
        box.m_returnTo = engine.ModalOverlay;
        engine.Add(root);
        // While it is open only its own buttons take input.
        engine.ModalOverlay = root;
        return box;
    }

    protected override void Update()
    {
        if (m_closed) return;
        var typed = Input.Text;
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (c == '\b') DeleteLetter();
            else if (c is '\r' or '\n') Accept();
            else if (!char.IsControl(c) && m_name.Length < MaxTyped) Edited(m_name.Append(c));
            if (m_closed) return;
        }
        if (Input.Cancel) Cancel();
    }

    /// <summary>Takes the name if the rules allow it; otherwise says why and stays open.</summary>
    public void Accept()
    {
        if (m_closed) return;
        if (PlayerNames.Normalise(m_name.ToString(), out var why) is not { } name)
        {
            m_error.Text = why ?? "";
            return;
        }
        Closing();
        m_accepted?.Invoke(name);
    }

    public void Cancel()
    {
        if (m_closed) return;
        Closing();
        m_cancelled?.Invoke();
    }

    private void Closing()
    {
        m_closed = true;
        if (Engine.ModalOverlay == SceneObject) Engine.ModalOverlay = m_returnTo;
        Engine.Destroy(SceneObject);
    }

    private void StepLetter(int by)
    {
        m_letterIndex = (m_letterIndex + by + Letters.Length) % Letters.Length;
        Refresh();
    }

    private void AddLetter()
    {
        if (m_name.Length < MaxTyped) m_name.Append(Letters[m_letterIndex]);
        Edited(m_name);
    }

    private void DeleteLetter()
    {
        // A character outside the basic plane is two code units: both go.
        if (m_name.Length > 0) m_name.Length -= m_name.Length > 1 && char.IsLowSurrogate(m_name[^1]) ? 2 : 1;
        Edited(m_name);
    }

    /// <summary>The name changed: the last refusal no longer applies.</summary>
    private void Edited(StringBuilder _)
    {
        m_error.Text = "";
        Refresh();
    }

    private void Refresh()
    {
        m_field.Text = m_name + "|";
        m_letter.Text = Letters[m_letterIndex] == ' ' ? "space" : Letters[m_letterIndex].ToString();
    }

    private static UiButton Button(SceneObject parent, string name, string text, Vector2 at, float width, Action click)
    {
        var obj = Element(name, parent, at, new Vector2(width, 80f));
        obj.AddComponent(new UiImage { Sprite = Sprites.Button });
        Label(obj, text, 40f, Color.White).OutlineColor = Ink;
        return obj.AddComponent(new UiButton { OnClick = click });
    }

    private static SceneObject Element(string name, SceneObject parent, Vector2 position, Vector2 size) =>
        LeaderboardScreen.Element(name, parent, position, size, DrawOrder);

    private static UiText Label(SceneObject on, string text, float size, Color color) =>
        on.AddComponent(new UiText { Text = text, FontSize = size, Color = color, Alignment = TextAlignment.Center });
}
