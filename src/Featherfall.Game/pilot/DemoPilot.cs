using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;
using Featherfall.Game.Flow;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Pilot;

/// <summary>
/// The demo pilot: plays the game through the player's own input model (one steering finger, the "Fire1" button and
/// overlay clicks) and looks only at what is on the screen (visible renderers, overlay buttons and ammo icons).
/// It presses Play, steers toward feed and away from seagulls, fires when a person is about to be below, and replays
/// after every game over.
/// </summary>
public sealed class DemoPilot
{
    // Steering
    private const float SteerFingerScreenX = 0.22f;      // fraction of the screen width, well inside the left half
    private const float BottomWallClearance = 0.04f;     // fractions of the view's height the bird's body keeps off each wall
    private const float TopWallClearance = 0.05f;
    private const float BandBottom = Playfield.BottomWallFraction + BottomWallClearance;
    private const float BandTop = Playfield.TopWallFraction - TopWallClearance;
    private const int Candidates = 15;
    private const float CruiseHeight = 0.42f;            // preferred height when nothing calls: low enough to aim well
    private const float FollowTimeConstant = 0.2f;       // seconds: how fast the bird closes a height gap

    // Seagulls
    private const float Lookahead = 2.4f;                // seconds
    private const float DangerGap = 1.7f;                // world units between centres that count as a catch
    private const float SeagullGuessSpeed = 6f;          // world units per second before a seagull's speed is seen

    // Feed and firing
    private const float FeedReach = 0.9f;                // world units
    private const float FireWindow = 0.7f;               // world units either side of the predicted landing point
    private const float FireCooldown = 0.22f;            // seconds between shots

    // Menus
    private const int ClickDelayFrames = 45;

    private readonly GameEngine m_engine;
    private readonly List<Touch> m_touches = new(1);
    private readonly List<string> m_buttons = new(1);
    private readonly Tracked[] m_tracked = new Tracked[16];
    private readonly Vector2[] m_threatPos = new Vector2[16];
    private readonly Vector2[] m_threatVel = new Vector2[16];
    private readonly Vector2[] m_feed = new Vector2[16];
    private readonly Vector2[] m_people = new Vector2[64];
    private int m_threats, m_feeds, m_peopleCount;
    private bool m_steering;
    private float m_sinceShot = 10f;
    private int m_clickFrames;
    private UiButton? m_clicking;
    private SceneObject? m_bird;
    private Vector2 m_lastBird;
    private bool m_haveLastBird;

    public DemoPilot(GameEngine engine) => m_engine = engine;

    private struct Tracked
    {
        // A life: a seagull handed out again from its pool is a new one, with no past motion.
        public LifeRef Object;
        public Vector2 Position;
        public Vector2 Velocity;
        public long Frame;
    }

    /// <summary>Publishes this frame's input for the engine, in place of the devices.</summary>
    public void Play()
    {
        Demo.PilotAtControls = true;
        m_touches.Clear();
        m_buttons.Clear();
        var input = m_engine.Input;
        if (!DriveMenus(input))
        {
            input.PublishUi(null, false, false);
            Fly();
        }
        input.Publish(m_touches, m_buttons);
    }

    // --- Menus: Play on the menu, Replay after a game over -------------------------------------------------------

    private bool DriveMenus(Input input)
    {
        var button = FindButton();
        if (button is null)
        {
            m_clicking = null;
            m_clickFrames = 0;
            return false;
        }
        if (button != m_clicking)
        {
            m_clicking = button;
            m_clickFrames = 0;
        }
        m_clickFrames++;
        var rect = button.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        input.PublishUi(centre, m_clickFrames == ClickDelayFrames, m_clickFrames == ClickDelayFrames + 1);
        if (m_steering) EndSteering();
        return true;
    }

    private UiButton? FindButton()
    {
        var rects = m_engine.UiRects;
        for (var i = 0; i < rects.Count; i++)
        {
            var obj = rects[i].SceneObject;
            var button = obj.GetComponent<UiButton>();
            if (button is null || !button.Interactable || !button.IsActiveAndEnabled) continue;
            if (IsPlayLabel(obj)) return button;
        }
        return null;
    }

    private static bool IsPlayLabel(SceneObject obj)
    {
        var text = obj.GetComponentInChildren<UiText>()?.Text;
        if (text is null) return false;
        return text.Equals("Play", StringComparison.OrdinalIgnoreCase) || text.Equals("Replay", StringComparison.OrdinalIgnoreCase);
    }

    // --- Flying ----------------------------------------------------------------------------------------------------

    private void Fly()
    {
        var camera = m_engine.MainCamera;
        var bird = FindBird();
        if (camera is null || bird is null)
        {
            if (m_steering) EndSteering();
            m_haveLastBird = false;
            return;
        }
        var dt = Math.Max(m_engine.Time.DeltaTime, 1e-4f);
        var birdPos = Flat(bird.Transform.Position);
        var birdVel = m_haveLastBird ? (birdPos - m_lastBird) / dt : new Vector2(5f, 0f);
        m_lastBird = birdPos;
        m_haveLastBird = true;
        m_sinceShot += m_engine.Time.DeltaTime;

        Look(birdPos);
        camera.GetViewBounds(out var viewMin, out var viewMax);
        var targetY = ChooseHeight(birdPos, birdVel, viewMin.Y, viewMax.Y);
        var screen = camera.WorldToScreen(new Vector3(birdPos.X, targetY, 0f));
        var finger = new Vector2(m_engine.Input.ScreenWidth * SteerFingerScreenX, Math.Clamp(screen.Y, 1f, m_engine.Input.ScreenHeight - 1f));
        m_touches.Add(new Touch(0, finger, m_steering ? TouchPhase.Moved : TouchPhase.Began));
        m_steering = true;

        if (m_sinceShot >= FireCooldown && HasAmmo() && PersonBelow(birdPos, birdVel))
        {
            m_buttons.Add("Fire1");
            m_sinceShot = 0f;
        }
    }

    /// <summary>The bird as the player sees it: the visible picture of a bird (kept while it stays on screen).</summary>
    private SceneObject? FindBird()
    {
        if (m_bird is { IsAlive: true, ActiveInHierarchy: true }) return m_bird;
        m_bird = null;
        var renderers = m_engine.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is SpriteRenderer { IsVisible: true, Sprite: { } sprite } r && sprite.Name.StartsWith("Bird", StringComparison.Ordinal))
            {
                m_bird = r.SceneObject;
                break;
            }
        }
        return m_bird;
    }

    private void EndSteering()
    {
        m_touches.Add(new Touch(0, new Vector2(m_engine.Input.ScreenWidth * SteerFingerScreenX, m_engine.Input.ScreenHeight / 2f), TouchPhase.Ended));
        m_steering = false;
    }

    /// <summary>Collects what is visible: seagulls still flying (with their speed), feed and unhit people.</summary>
    private void Look(Vector2 birdPos)
    {
        m_threats = m_feeds = m_peopleCount = 0;
        var renderers = m_engine.Renderers;
        var frame = m_engine.Time.FrameCount;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible || r is not SpriteRenderer { Sprite: { } sprite } sr || sr.Invisible) continue;
            var obj = r.SceneObject;
            var pos = Flat(obj.Transform.Position);
            var name = sprite.Name;
            if (name.StartsWith("Seagull", StringComparison.Ordinal) && !name.StartsWith("SeagullHit", StringComparison.Ordinal))
            {
                if (m_threats == m_threatPos.Length) continue;
                m_threatPos[m_threats] = pos;
                m_threatVel[m_threats] = Track(obj, pos, frame);
                m_threats++;
            }
            else if (name.StartsWith("Feed", StringComparison.Ordinal) && pos.X > birdPos.X)
            {
                if (m_feeds < m_feed.Length) m_feed[m_feeds++] = pos;
            }
            else if (name.StartsWith("Person", StringComparison.Ordinal) && !name.EndsWith("PoopedOn", StringComparison.Ordinal))
            {
                if (m_peopleCount < m_people.Length) m_people[m_peopleCount++] = pos;
            }
        }
    }

    private Vector2 Track(SceneObject obj, Vector2 pos, long frame)
    {
        var free = -1;
        for (var i = 0; i < m_tracked.Length; i++)
        {
            ref var t = ref m_tracked[i];
            if (t.Object.Is(obj))
            {
                var frames = frame - t.Frame;
                if (frames > 0)
                {
                    var seen = (pos - t.Position) / (frames * Math.Max(m_engine.Time.DeltaTime, 1e-4f));
                    t.Velocity = t.Frame == 0 ? seen : Vector2.Lerp(t.Velocity, seen, 0.3f);
                }
                t.Position = pos;
                t.Frame = frame;
                return t.Velocity;
            }
            if (free < 0 && (t.Object.Live is null || frame - t.Frame > 30)) free = i;
        }
        if (free >= 0) m_tracked[free] = new Tracked { Object = new LifeRef(obj), Position = pos, Velocity = new Vector2(-SeagullGuessSpeed, 0f), Frame = frame };
        return new Vector2(-SeagullGuessSpeed, 0f);
    }

    /// <summary>Scores heights across the band: far from every seagull's path, near feed ahead, else near cruise height.</summary>
    private float ChooseHeight(Vector2 bird, Vector2 birdVel, float viewBottom, float viewTop)
    {
        var height = viewTop - viewBottom;
        var best = bird.Y;
        var bestScore = float.MinValue;
        var forward = Math.Max(birdVel.X, 1f);
        for (var c = 0; c < Candidates; c++)
        {
            var y = viewBottom + height * (BandBottom + (BandTop - BandBottom) * c / (Candidates - 1));
            var score = -MathF.Abs(y - (viewBottom + height * CruiseHeight)) * 0.5f - MathF.Abs(y - bird.Y) * 0.1f;
            for (var s = 0; s < m_threats; s++)
            {
                var closing = birdVel.X - m_threatVel[s].X;
                var ahead = m_threatPos[s].X - bird.X;
                if (ahead < -DangerGap || closing <= 0.1f) continue;
                var t = MathF.Max(ahead, 0f) / closing;
                if (t > Lookahead) continue;
                var gullY = m_threatPos[s].Y + m_threatVel[s].Y * t;
                var birdY = y + (bird.Y - y) * DetMath.Exp(-t / FollowTimeConstant);
                var gap = MathF.Abs(birdY - gullY);
                if (gap < DangerGap * 1.6f) score -= (DangerGap * 1.6f - gap) * 400f * (Lookahead - t + 0.5f);
            }
            for (var f = 0; f < m_feeds; f++)
            {
                var t = (m_feed[f].X - bird.X) / forward;
                if (t < 0.15f || t > 3f) continue;
                var birdY = y + (bird.Y - y) * DetMath.Exp(-t / FollowTimeConstant);
                if (MathF.Abs(birdY - m_feed[f].Y) < FeedReach) score += 30f / (1f + t);
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = y;
            }
        }
        return best;
    }

    private bool HasAmmo()
    {
        var rects = m_engine.UiRects;
        for (var i = 0; i < rects.Count; i++)
        {
            var image = rects[i].SceneObject.GetComponent<UiImage>();
            if (image?.Sprite is { } s && s.Name.StartsWith("Icon", StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>A person stands where a poo dropped now would land (it keeps the bird's forward speed while it falls).</summary>
    private bool PersonBelow(Vector2 bird, Vector2 birdVel)
    {
        for (var i = 0; i < m_peopleCount; i++)
        {
            var drop = bird.Y - m_people[i].Y;
            if (drop <= 0f) continue;
            var fall = MathF.Sqrt(2f * drop / Playfield.Gravity);
            var landing = bird.X + birdVel.X * fall * LeadFactor;
            if (MathF.Abs(m_people[i].X - landing) < FireWindow) return true;
        }
        return false;
    }

    /// <summary>How much of the bird's forward speed a dropped poo keeps; tuned against the projectiles' real flight.</summary>
    public float LeadFactor { get; set; } = 1f;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
