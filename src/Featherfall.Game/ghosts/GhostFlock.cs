using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Flow;

namespace Featherfall.Game.Ghosts;

/// <summary>
/// Up to four translucent birds flying the tracks of other runs of the same street, each with its name, and a puff
/// where a seagull caught it; drawn in step with the player's frames from the start of the run. Its objects are built
/// with the scene whether or not there are ghosts, and it only moves them: nothing of the run's state reads or feels them.
/// </summary>
public sealed class GhostFlock : Behaviour
{
    public const int MaxGhosts = 4;

    /// <summary>Each ghost's bird; its first child is the name, its second the puff.</summary>
    public SceneObject[] Birds { get; set; } = [];

    [ThreadStatic]
    private static GhostTrack[]? t_tracks;

    private SpriteRenderer[] m_renderers = [];
    private long m_startFrame = -1;
    private bool m_shown;

    /// <summary>The ghosts of the visit in play (the program hands them over as they are made); at most four are flown.</summary>
    public static IReadOnlyList<GhostTrack> Tracks
    {
        get => t_tracks ?? [];
        set => t_tracks = value.Take(MaxGhosts).ToArray();
    }

    protected override void OnCreate()
    {
        m_renderers = new SpriteRenderer[Birds.Length];
        for (var i = 0; i < Birds.Length; i++) m_renderers[i] = Birds[i].GetComponent<SpriteRenderer>()!;
    }

    protected override void OnEnable()
    {
        GameManager.OnPreGameStarted += OnPreGameStarted;
        GameManager.OnGameStarted += OnGameStarted;
    }

    protected override void OnDisable()
    {
        GameManager.OnPreGameStarted -= OnPreGameStarted;
        GameManager.OnGameStarted -= OnGameStarted;
    }

    private void OnPreGameStarted()
    {
        m_startFrame = -1;
        Hide();
    }

    private void OnGameStarted() => m_startFrame = Time.FrameCount;

    protected override void LateUpdate()
    {
        var tracks = t_tracks;
        if (m_startFrame < 0 || tracks is null || !PlayerSettings.Ghosts(Engine.Settings))
        {
            if (m_shown) Hide();
            return;
        }
        m_shown = true;
        var frame = (int)Math.Min(Time.FrameCount - m_startFrame, int.MaxValue);
        for (var i = 0; i < Birds.Length; i++)
        {
            var bird = Birds[i];
            if (i >= tracks.Length)
            {
                if (bird.ActiveSelf) bird.SetActive(false);
                continue;
            }
            var track = tracks[i];
            if (!bird.ActiveSelf) Show(i, track);
            var caught = frame >= track.Frames - 1;
            var place = track.At(frame, out var tilt);
            bird.Transform.Position = new Vector3(place, 0f);
            bird.Transform.Rotation = caught ? 0f : tilt;
            // Once caught, only the puff stays where it happened.
            if (m_renderers[i].Invisible == caught) continue;
            m_renderers[i].Invisible = caught;
            bird.Transform.Children[0].SceneObject.SetActive(!caught);
            bird.Transform.Children[1].SceneObject.SetActive(caught);
        }
    }

    private void Show(int i, GhostTrack track)
    {
        var bird = Birds[i];
        bird.SetActive(true);
        m_renderers[i].Invisible = false;
        bird.Transform.Children[0].SceneObject.SetActive(true);
        bird.Transform.Children[1].SceneObject.SetActive(false);
        if (bird.Transform.Children[0].SceneObject.GetComponent<TextRenderer>() is { } name) name.Text = track.Name;
    }

    private void Hide()
    {
        m_shown = false;
        foreach (var bird in Birds)
            if (bird.ActiveSelf) bird.SetActive(false);
    }
}
