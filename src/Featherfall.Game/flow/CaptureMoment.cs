using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.World;

namespace Featherfall.Game.Flow;

/// <summary>
/// Keeps the capture in view while the game-over card waits: the game manager hides the bird and the world at the
/// capture, so a still of the bird (with its hurt look) and of the seagull that caught it stands in their places,
/// with a puff between them that swells and fades on real time. The still goes away as the next run starts.
/// </summary>
public sealed class CaptureMoment : Behaviour
{
    public SceneObject bird = null!;
    public SceneObject environment = null!;
    public SpriteRenderer hurtBird = null!;
    public SpriteRenderer caughtSeagull = null!;
    public SpriteRenderer puff = null!;
    public Sprite hurtSprite = null!;

    /// <summary>Real seconds the puff takes to swell to its full size and fade.</summary>
    public float puffSeconds;

    /// <summary>The puff's scale at its start and at its end.</summary>
    public float puffStartScale;
    public float puffEndScale;

    private float m_puffElapsed = float.PositiveInfinity;

    protected override void OnEnable()
    {
        Seagull.OnBirdCaught += OnBirdCaught;
        GameManager.OnPreGameStarted += OnPreGameStarted;
    }

    protected override void OnDisable()
    {
        Seagull.OnBirdCaught -= OnBirdCaught;
        GameManager.OnPreGameStarted -= OnPreGameStarted;
    }

    private void OnPreGameStarted()
    {
        hurtBird.SceneObject.SetActive(false);
        caughtSeagull.SceneObject.SetActive(false);
        puff.SceneObject.SetActive(false);
        m_puffElapsed = float.PositiveInfinity;
    }

    private void OnBirdCaught()
    {
        var birdLook = bird.GetComponent<SpriteRenderer>();
        Place(hurtBird, bird.Transform, birdLook);
        hurtBird.Sprite = hurtSprite;
        var at = bird.Transform.Position;
        if (Catcher(at) is { } seagull)
        {
            Place(caughtSeagull, seagull.Transform, seagull.GetComponent<SpriteRenderer>());
            at = (at + seagull.Transform.Position) / 2f;
        }
        puff.Transform.Position = at;
        puff.SceneObject.SetActive(true);
        m_puffElapsed = 0f;
        ShowPuff();
    }

    protected override void Update()
    {
        if (m_puffElapsed >= puffSeconds) return;
        m_puffElapsed += Time.UnscaledDeltaTime;
        ShowPuff();
    }

    private void ShowPuff()
    {
        var u = puffSeconds > 0f ? Math.Clamp(m_puffElapsed / puffSeconds, 0f, 1f) : 1f;
        var scale = puffStartScale + (puffEndScale - puffStartScale) * MathF.Sqrt(u);
        puff.Transform.LocalScale = new Vector3(scale, scale, 1f);
        puff.Color = Color.White.WithAlpha(1f - u * u);
        if (u >= 1f) puff.SceneObject.SetActive(false);
    }

    /// <summary>The live seagull of the world nearest to the bird: the one whose touch ended the run.</summary>
    private SceneObject? Catcher(Vector3 birdAt)
    {
        SceneObject? nearest = null;
        var best = float.MaxValue;
        var world = environment.Transform.Children;
        for (var i = 0; i < world.Count; i++)
        {
            var obj = world[i].SceneObject;
            if (!obj.ActiveSelf || obj.GetComponent<Seagull>() is null) continue;
            var d = Vector3.DistanceSquared(obj.Transform.Position, birdAt);
            if (d < best)
            {
                best = d;
                nearest = obj;
            }
        }
        return nearest;
    }

    private static void Place(SpriteRenderer still, Transform from, SpriteRenderer? look)
    {
        var t = still.Transform;
        t.Position = from.Position;
        t.Rotation = from.Rotation;
        t.LocalScale = from.LossyScale;
        if (look is not null)
        {
            still.Sprite = look.Sprite;
            still.FlipX = look.FlipX;
            still.SortingLayer = look.SortingLayer;
            still.SortingOrder = look.SortingOrder + 1;
        }
        still.SceneObject.SetActive(true);
    }
}
