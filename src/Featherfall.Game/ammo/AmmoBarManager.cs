using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Ui;

namespace Featherfall.Game.Ammo;

/// <summary>
/// The bird's ammunition: a bounded first-in-first-out queue of poo kinds, shown as a row of icons on the overlay with
/// the next poo first. Feed pickups append at the back, the firing component takes from the front. The bar starts
/// afresh with <see cref="initialAmmo"/> basic poo every time it is enabled.
/// </summary>
public sealed class AmmoBarManager : Behaviour
{
    public enum AmmoType
    {
        Basic = 0,
        Heavy = 1,
        Diarrhea = 2,
        Splatter = 3,
        Fast = 4,
        Homing = 5,

        /// <summary>No ammunition: a result only, never queued.</summary>
        Empty = 6,
    }

    /// <summary>One queued poo and the icon that shows it; the icon is a child of the bar.</summary>
    public readonly struct Ammo(AmmoType type, SceneObject ammoImage)
    {
        public readonly AmmoType type = type;
        public readonly SceneObject ammoImage = ammoImage;
    }

    public uint initialAmmo;
    public uint maxAmmo;

    /// <summary>The poo kinds: a kind's feed loads it through the row's pickup event.</summary>
    public IReadOnlyList<AmmoKind> kinds = [];

    // Each kind's icon template, by kind; the named fields below are views of it.
    private readonly Template?[] m_icons = new Template?[(int)AmmoType.Empty];

    public Template? basicPooIconPrefab { get => IconPrefab(AmmoType.Basic); set => IconPrefab(AmmoType.Basic) = value; }
    public Template? heavyPooIconPrefab { get => IconPrefab(AmmoType.Heavy); set => IconPrefab(AmmoType.Heavy) = value; }
    public Template? diarrheaPooIconPrefab { get => IconPrefab(AmmoType.Diarrhea); set => IconPrefab(AmmoType.Diarrhea) = value; }
    public Template? splatterPooIconPrefab { get => IconPrefab(AmmoType.Splatter); set => IconPrefab(AmmoType.Splatter) = value; }
    public Template? homingPooIconPrefab { get => IconPrefab(AmmoType.Homing); set => IconPrefab(AmmoType.Homing) = value; }
    public Template? fastPooIconPrefab { get => IconPrefab(AmmoType.Fast); set => IconPrefab(AmmoType.Fast) = value; }

    /// <summary>Step to the next icon as a share of an icon's width (1 is one icon width).</summary>
    public float ammoSpacingWidthPercentage;

    /// <summary>Overlay pixels added before the first icon and again at every step.</summary>
    public float initialAmmoBarOffset;

    // Made with the bar, so a bar whose page has never been shown still answers Fire and Peek.
    private readonly Queue<Ammo> m_ammoQueue = new();
    private float m_ammoBarHeightPixels;
    // One loader per kind, made once, so enabling the bar again subscribes the same handlers.
    private Action[] m_loaders = [];

    public AmmoType Fire()
    {
        if (m_ammoQueue.Count == 0) return AmmoType.Empty;
        var ammo = m_ammoQueue.Dequeue();
        Engine.Destroy(ammo.ammoImage);
        RenderAmmo();
        return ammo.type;
    }

    public AmmoType PeekNextAmmoType() => m_ammoQueue.TryPeek(out var ammo) ? ammo.type : AmmoType.Empty;

    /// <summary>How many poo are loaded.</summary>
    public int Count => m_ammoQueue.Count;

    /// <summary>Adds the loaded kinds, next first, to a state digest.</summary>
    public void AddTo(ref StateDigest digest)
    {
        digest.Add(m_ammoQueue.Count);
        foreach (var ammo in m_ammoQueue) digest.Add((int)ammo.type);
    }

    /// <summary>The icon template of <paramref name="type"/>; a type that is no kind shows the basic icon.</summary>
    public ref Template? IconPrefab(AmmoType type) => ref m_icons[(uint)type < (uint)m_icons.Length ? (int)type : (int)AmmoType.Basic];

    protected override void OnEnable()
    {
        var rect = GetComponent<UiRect>();
        m_ammoBarHeightPixels = rect is null ? 0f : (rect.AnchorMax.Y - rect.AnchorMin.Y) * Input.ScreenHeight;

        while (m_ammoQueue.TryDequeue(out var stale)) Engine.Destroy(stale.ammoImage);
        for (var i = 0u; i < initialAmmo; i++) SpawnAmmo(AmmoType.Basic);
        RenderAmmo();

        if (m_loaders.Length != kinds.Count) m_loaders = [.. kinds.Select(kind => (Action)(() => Load(kind.Type)))];
        for (var i = 0; i < kinds.Count; i++) kinds[i].PickedUp.Add(m_loaders[i]);
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < kinds.Count && i < m_loaders.Length; i++) kinds[i].PickedUp.Remove(m_loaders[i]);
    }

    private void Load(AmmoType type)
    {
        SpawnAmmo(type);
        RenderAmmo();
    }

    private void SpawnAmmo(AmmoType type)
    {
        // A full bar drops the poo silently; the pickup is gone all the same.
        if (m_ammoQueue.Count >= maxAmmo) return;
        var template = IconPrefab(type);
        if (template is null)
        {
            Engine.Log.LogError($"AmmoBarManager on '{SceneObject.Name}' has no icon for {type}; the poo is not loaded.");
            return;
        }
        var icon = Engine.Instantiate(template, Transform.Position, 0f, Transform);
        if (icon.GetComponent<UiRect>() is { } rect && rect.SizeDelta.Y > 0f)
            rect.SizeDelta = new Vector2(m_ammoBarHeightPixels * rect.SizeDelta.X / rect.SizeDelta.Y, m_ammoBarHeightPixels);
        m_ammoQueue.Enqueue(new Ammo(type, icon));
    }

    private void RenderAmmo()
    {
        // Each step adds the offset again, not only before the first icon.
        var first = true;
        var x = 0f;
        var previousWidth = 0f;
        foreach (var ammo in m_ammoQueue)
        {
            x = first ? initialAmmoBarOffset : initialAmmoBarOffset + x + previousWidth * ammoSpacingWidthPercentage;
            first = false;
            var rect = ammo.ammoImage.GetComponent<UiRect>();
            if (rect is null) continue;
            rect.AnchoredPosition = new Vector2(x, 0f);
            previousWidth = rect.SizeDelta.X;
        }
    }
}
