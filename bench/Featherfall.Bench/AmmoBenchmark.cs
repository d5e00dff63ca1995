using System.Numerics;
using BenchmarkDotNet.Attributes;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game;
using Featherfall.Game.Ammo;
using Featherfall.Game.Flow;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;

namespace Featherfall.Bench;

/// <summary>
/// A frame of play reduced to the bird: a steering finger and a held fire touch, and a homing poo next in the bar, so
/// the firing component picks and lights its target among many potential ones every frame. A steady frame should
/// allocate nothing, and the cost should grow no faster than the number of potential targets.
/// </summary>
[MemoryDiagnoser]
public class AmmoBenchmark
{
    private const float FrameSeconds = 1f / 60f;
    private readonly List<Touch> m_touches =
    [
        new(0, new Vector2(300f, 700f), TouchPhase.Moved),
        new(1, new Vector2(1500f, 500f), TouchPhase.Stationary),
    ];

    private GameEngine m_engine = null!;

    [Params(10, 500)]
    public int Targets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_engine = new GameEngine(new EngineOptions { Seed = 1 });
        FeatherfallGame.Install(m_engine);
        m_engine.LoadSceneNow(SceneNames.Game);
        for (var i = 0; i < 400 && !GameManager.Instance.GameStarted; i++) m_engine.Frame(FrameSeconds);

        // Only the bird, its camera and the overlay stay; the street and the sky stand still.
        foreach (var root in m_engine.Objects.ToList())
            if (root.Transform.Parent is null && root.Name is not ("Bird" or "CameraFrame" or "Overlay")) root.SetActive(false);

        var bird = m_engine.Find("Bird")!;
        var bar = m_engine.FindComponent<AmmoBarManager>()!;
        // Spend the starting poo, so the homing one is next.
        while (bar.Fire() != AmmoBarManager.AmmoType.Empty) { }
        m_engine.Instantiate(AmmoKinds.Homing.Feed, bird.Transform.Position);
        for (var i = 0; i < 3; i++) m_engine.Frame(FrameSeconds);
        for (var i = 0; i < Targets; i++)
        {
            var person = new SceneObject("Person") { Tag = "Person" };
            person.AddComponent(new Halo { Enabled = false });
            bird.SendMessage("OnIsPotentialHomingTarget", m_engine.Add(person));
        }
        for (var i = 0; i < 120; i++) Frame();

        // Measure what the summary says, or nothing.
        var pooper = bird.GetComponent<Pooper>()!;
        if (bar.PeekNextAmmoType() != AmmoBarManager.AmmoType.Homing || pooper.CurrentHomingTarget is null)
            throw new InvalidOperationException("The bird has no homing poo next or no target.");
    }

    [Benchmark]
    public void Frame()
    {
        m_engine.Input.Publish(m_touches);
        m_engine.Frame(FrameSeconds);
    }
}
