using Featherfall.Engine;
using Featherfall.Engine.Audio;
using Featherfall.Engine.Physics;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Ammo;
using Featherfall.Game.Content;
using Featherfall.Game.Flow;
using Featherfall.Game.Player;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;
using Featherfall.Game.World;

namespace Featherfall.Game.Tests.Ammo;

/// <summary>
/// The game scene with an audio manager, stepped one physics step per frame, with shortcuts to the bird's parts and to
/// the phases of a run: play begins through the countdown page; a capture is raised as a seagull raises it.
/// </summary>
internal sealed class PlayRig : IDisposable
{
    public PlayRig(bool music = false)
    {
        var settings = new MemorySettingsStore();
        if (music) settings.SetString(AudioManager.MusicKey, AudioManager.Playing);
        Game = new GameHarness(settings: settings);
        Engine.Add(AudioObject());
        Game.Load(SceneNames.Game);
        Bird = Engine.Find("Bird")!;
        Controller = Bird.GetComponent<BirdController>()!;
        Pooper = Bird.GetComponent<Pooper>()!;
        Body = Bird.GetComponent<RigidBody2D>()!;
        Manager = GameManager.Instance;
        Bar = Manager.playingPage.GetComponentInChildren<AmmoBarManager>(includeInactive: true)!;
        EmptyTheStreet();
    }

    /// <summary>No people or seagulls from the world: the tests place their own targets and raise their own captures.</summary>
    private void EmptyTheStreet()
    {
        Engine.FindComponent<PersonSpawner>()!.personDensityPerScreen = 0;
        Engine.FindComponent<SeagullSpawner>()!.spawnSeagulls = false;
        foreach (var o in Engine.Objects)
            if (o.Tag == "Person") Engine.Destroy(o);
    }

    public GameHarness Game { get; }
    public GameEngine Engine => Game.Engine;
    public SceneObject Bird { get; }
    public BirdController Controller { get; }
    public Pooper Pooper { get; }
    public RigidBody2D Body { get; }
    public GameManager Manager { get; }
    public AmmoBarManager Bar { get; }
    public Camera Camera => Engine.MainCamera!;

    public bool PlayIsOn => Manager is { GameStarted: true, GameOver: false };

    public void Dispose() => Game.Dispose();

    /// <summary>Runs frames of one physics step each.</summary>
    public PlayRig Step(int frames = 1)
    {
        Game.Step(frames, AmmoRig.StepFrame);
        return this;
    }

    /// <summary>Shows the countdown page and runs until play is on; the bar then holds <paramref name="initialAmmo"/> basic poo.</summary>
    public PlayRig StartPlay(uint initialAmmo = 3)
    {
        Bar.initialAmmo = initialAmmo;
        ShowCountdown();
        for (var i = 0; i < 400 && !PlayIsOn; i++) Step();
        Assert.True(PlayIsOn);
        return this;
    }

    public void ShowCountdown() => Manager.SetPageState(GameManager.PageState.StartCountdown);

    /// <summary>A seagull's catch, as the seagull raises it.</summary>
    public void Catch() => StaticEvents.Raise(typeof(Seagull), nameof(Seagull.OnBirdCaught));

    /// <summary>Puts a pickup on the bird and runs until it is taken.</summary>
    public void Feed(Template feed)
    {
        var pickup = Engine.Instantiate(feed, Bird.Transform.Position);
        for (var i = 0; i < 5 && pickup.IsAlive; i++) Step();
        Assert.False(pickup.IsAlive);
    }

    /// <summary>A touch, in screen pixels, for the next frame.</summary>
    public PlayRig Touch(int finger, float x, float y, TouchPhase phase)
    {
        Game.Touch(finger, x, y, phase);
        return this;
    }

    public PlayRig Fire1(float frame = AmmoRig.StepFrame)
    {
        Game.Press(Pooper.FireButton);
        Game.Step(1, frame);
        return this;
    }

    public List<SceneObject> Live(string name)
    {
        var found = new List<SceneObject>();
        foreach (var o in Engine.Objects)
            if (o.IsAlive && !o.IsDestroyPending && o.Name == name) found.Add(o);
        return found;
    }

    public AudioSource Sound(string name)
    {
        foreach (var sound in AudioManager.instance!.sounds)
            if (sound.name == name) return sound.source!;
        throw new KeyNotFoundException(name);
    }

    private static SceneObject AudioObject()
    {
        var obj = new SceneObject("AudioManager");
        obj.AddComponent(new AudioManager
        {
            sounds =
            [
                .. AmmoKinds.All.OrderBy(kind => !kind.SoundLoops).Select(kind => Named(kind.Clip)),
                Named(Sounds.GamePlayMusic), Named(Sounds.GameOverSound), Named(Sounds.MainMenuMusic),
            ],
        });
        return obj;

        static Sound Named(AudioClip clip) => new() { name = clip.Name, clip = clip, volume = 1f, pitch = 1f };
    }
}
