using System.Numerics;
using System.Reflection;
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;
using Featherfall.Game.Projectiles;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;
using Featherfall.Game.World;

namespace Featherfall.Game.Tests.Projectiles;

/// <summary>
/// A bare engine with the game installed, the stored popup asset, a main camera with its shake, a rage score display,
/// and helpers to place victims and deliver trigger contacts. Records every hit event with what was true when it was raised.
/// </summary>
public sealed class ProjectileWorld : IDisposable
{
    private static readonly MethodInfo s_contact =
        typeof(Behaviour).GetMethod("OnTriggerContact", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public ProjectileWorld(int seed = 1)
    {
        Harness = new GameHarness(seed);
        Engine.Resources.Add(GameAssets.AssetName, ProjectileTemplates.GameAssets);

        var frame = new SceneObject("CameraFrame");
        Camera = new SceneObject("MainCamera") { Tag = "MainCamera" };
        Camera.AddComponent<Camera>();
        Shake = Camera.AddComponent<CameraShake>();
        Camera.Transform.SetParent(frame.Transform, worldPositionStays: false);
        Engine.Add(frame);

        ScoreDisplay = new SceneObject("RageScore");
        ScoreText = ScoreDisplay.AddComponent<UiText>();
        ScoreDisplay.AddComponent(new RageScore { hits = AmmoKinds.Hits });
        Engine.Add(ScoreDisplay);

        Subscribe();
    }

    public GameHarness Harness { get; }
    public GameEngine Engine => Harness.Engine;
    public SceneObject Camera { get; }
    public CameraShake Shake { get; }
    public SceneObject ScoreDisplay { get; }
    public UiText ScoreText { get; }
    public int Vibrations => ((NoVibration)Engine.Vibration).Count;

    /// <summary>Every hit event raised: its kind, its rage and the state of the scene at the moment of the raise.</summary>
    public List<HitRecord> Hits { get; } = new();

    /// <summary>The victim and the projectile of the contact being delivered, so a raise can be checked against them.</summary>
    private SceneObject? m_victim;
    private SceneObject? m_projectile;

    public SceneObject Person(float x, float y, bool hitBefore = false) => Victim("Person", ProjectSettings.Person, x, y, hitBefore);

    public SceneObject Seagull(float x, float y, bool hitBefore = false) => Victim("Seagull", ProjectSettings.Seagull, x, y, hitBefore);

    public SceneObject Tagged(string tag, int layer, float x, float y)
    {
        var obj = new SceneObject(tag) { Tag = tag, Layer = layer };
        obj.Transform.Position = new Vector3(x, y, 0f);
        obj.AddComponent(new BoxCollider2D { Size = new Vector2(1f, 2f), IsTrigger = true });
        return Engine.Add(obj);
    }

    public SceneObject Spawn(Template template, float x, float y, float rotation = 0f) =>
        Engine.Instantiate(template, new Vector3(x, y, 0f), rotation);

    /// <summary>Delivers a trigger contact of <paramref name="projectile"/> with <paramref name="other"/>, as the physics step would.</summary>
    public void Touch(SceneObject projectile, SceneObject other)
    {
        m_victim = other;
        m_projectile = projectile;
        var collider = other.GetComponent<Collider2D>()!;
        foreach (var c in projectile.Components)
            if (c is Behaviour b) s_contact.Invoke(b, [collider]);
        m_victim = m_projectile = null;
    }

    public List<RagePopup> Popups()
    {
        var list = new List<RagePopup>();
        foreach (var o in Engine.Objects)
            if (o.IsAlive && o.GetComponent<RagePopup>() is { } p) list.Add(p);
        return list;
    }

    public static bool IsHit(SceneObject victim) =>
        victim.GetComponent<PersonMovement>()?.hitAccessor ?? victim.GetComponent<Seagull>()!.hitAccessor;

    private SceneObject Victim(string tag, int layer, float x, float y, bool hitBefore)
    {
        var obj = Engine.Instantiate(tag == "Person" ? WorldTemplates.People[0] : WorldTemplates.Seagull, new Vector3(x, y, 0f));
        Assert.Equal(layer, obj.Layer);
        if (hitBefore && obj.GetComponent<PersonMovement>() is { } person) person.hitAccessor = true;
        if (hitBefore && obj.GetComponent<Seagull>() is { } seagull) seagull.hitAccessor = true;
        return obj;
    }

    private void Record(string kind, uint rage) => Hits.Add(new HitRecord(
        kind,
        rage,
        m_victim is not null && IsHit(m_victim),
        m_victim?.Layer ?? -1,
        m_projectile?.IsDestroyPending ?? false,
        Popups().Count,
        RageScore.CurrentRageScore));

    private void OnBasic(uint rage) => Record(nameof(BasicPoo), rage);
    private void OnHeavy(uint rage) => Record(nameof(HeavyPoo), rage);
    private void OnFast(uint rage) => Record(nameof(FastPoo), rage);
    private void OnSplatter(uint rage) => Record(nameof(SplatterPoo), rage);
    private void OnSplatterDrop(uint rage) => Record(nameof(SplatterDrop), rage);
    private void OnDiarrhea(uint rage) => Record(nameof(DiarrheaParticleClass), rage);
    private void OnHoming(uint rage) => Record(nameof(HomingPoo), rage);

    private void Subscribe()
    {
        BasicPoo.OnBasicPooHit += OnBasic;
        HeavyPoo.OnHeavyPooHit += OnHeavy;
        FastPoo.OnFastPooHit += OnFast;
        SplatterPoo.OnSplatterPooHit += OnSplatter;
        SplatterDrop.OnSplatterDropPooHit += OnSplatterDrop;
        DiarrheaParticleClass.OnDiarrheaPooHit += OnDiarrhea;
        HomingPoo.OnHomingPooHit += OnHoming;
    }

    public void Dispose()
    {
        BasicPoo.OnBasicPooHit -= OnBasic;
        HeavyPoo.OnHeavyPooHit -= OnHeavy;
        FastPoo.OnFastPooHit -= OnFast;
        SplatterPoo.OnSplatterPooHit -= OnSplatter;
        SplatterDrop.OnSplatterDropPooHit -= OnSplatterDrop;
        DiarrheaParticleClass.OnDiarrheaPooHit -= OnDiarrhea;
        HomingPoo.OnHomingPooHit -= OnHoming;
        Harness.Dispose();
    }
}

/// <summary>One hit event: what it carried, and whether the victim was already marked, its layer, whether the projectile was already on its way out, how many popups there were and the score, at the raise.</summary>
public sealed record HitRecord(string Kind, uint Rage, bool VictimMarked, int VictimLayer, bool ProjectileRemoving, int PopupsBefore, uint ScoreAfter);
