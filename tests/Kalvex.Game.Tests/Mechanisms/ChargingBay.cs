using System.Numerics;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Menus;
using Kalvex.Game.Presentation;
using Kalvex.Game.Tests.Content;
using Kalvex.Game.Tests.Presentation;
using Kalvex.Platform;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Mechanisms;

/// <summary>
/// The shipped charging machine (closing, or the opening variant) on flat ground whose top is at
/// y = 0, its plate's middle at <see cref="Foot"/>, with the shipped hero, a camera "Main Camera"
/// of the given size and the shipped cover below it, wired as a level's scene wires them. The
/// opening variant also gets the shipped door and two code-driven faders: the machine's hum,
/// playing, and the music, silent. Frames advance by the given time; the sound device notes
/// every clip started. Nothing runs until the first frame.
/// </summary>
internal sealed class ChargingBay : GameWorld
{
    public const float HalfHero = .47f;
    private const int PlatformsLayer = 9;
    public static readonly Vector2 Foot = new(5, 0);

    public readonly Player Hero;
    public readonly ChargingMachine Machine;
    public readonly ChargingMachinePlatform Plate;
    public readonly SpriteRenderer Shutter;
    public readonly Camera Camera;
    public readonly SceneTranstion Cover;
    public readonly StartedClips Sounds = new();
    public readonly MovePlatforms? Door;
    public readonly AudioSource? Hum;
    public readonly AudioSource? Music;

    public ChargingBay(bool closing = true, float cameraSize = 6.5f, float frameTime = 1f / 60f, float heroX = 0)
        : base(frameTime, withDataFolder: true, content: ShippedContent.Shared)
    {
        Engine.Audio.Device = Sounds;
        var scene = Engine.Scene;
        var ground = new SceneObject("Ground") { Layer = PlatformsLayer };
        ground.Transform.LocalPosition = new Vector3(0, -.5f, 0);
        ground.AddComponent(new BoxCollider2D { Size = new Vector2(200, 1) });
        scene.Add(ground);

        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.LocalPosition = new Vector3(Foot.X, 3, -10);
        Camera = new Camera { OrthographicSize = cameraSize };
        cameraObject.AddComponent(Camera);
        scene.Add(cameraObject);
        Cover = Spawn("ScreenCover", Vector2.Zero, cameraObject).GetComponent<SceneTranstion>()!;
        Cover.SkipStartAnimation = true;

        Hero = Spawn("Hero", new Vector2(heroX, HalfHero)).GetComponent<Player>()!;

        var machine = Spawn(closing ? "ChargingMachine" : "ChargingMachineOpening", Foot);
        Machine = machine.GetComponent<ChargingMachine>()!;
        Plate = machine.Transform.Find("Plate")!.SceneObject.GetComponent<ChargingMachinePlatform>()!;
        Shutter = machine.Transform.Find("Shutter")!.SceneObject.GetComponent<SpriteRenderer>()!;
        Machine._Camera = Camera;
        if (closing)
        {
            Machine._SceneTranstion = Cover;
            return;
        }

        var door = Spawn("Door", Foot + new Vector2(3.5f, 1.5f));
        Door = door.GetComponent<MovePlatforms>();
        Machine.LastDoorTrigger = door.GetComponent<MovePlatformsTrigger>();
        Hum = AddSource("Hum", playing: true);
        Music = AddSource("Music", playing: false);
        Machine.SoundFader1 = AddFader(Hum, SoundFader.Fade.FadeOut);
        Machine.SoundFader2 = AddFader(Music, SoundFader.Fade.FadeIn);
    }

    /// <summary>The height of the hero's feet.</summary>
    public float Feet => Hero.Transform.Position.Y - HalfHero;

    public float HeroX => Hero.Transform.Position.X;

    public bool OnPlate => Hero.StandOn == Plate.SceneObject;

    /// <summary>Puts the hero's feet a little above <paramref name="x"/> on the ground or the plate and lets him settle there.</summary>
    public void DropHeroAt(float x)
    {
        Hero.Transform.Position = new Vector3(x, .3f + HalfHero, 0);
        Run(20);
    }

    private SceneObject Spawn(string template, Vector2 at, SceneObject? parent = null) =>
        Engine.Scene.Spawn(ShippedContent.Shared.GetTemplate(template)!, new Vector3(at, parent == null ? 0 : 10), parent: parent);

    private AudioSource AddSource(string name, bool playing)
    {
        var source = Engine.Scene.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = new AudioClip(name, 60f);
        source.Loop = true;
        source.Volume = playing ? 1 : 0;
        if (playing) source.Play();
        return source;
    }

    private SoundFader AddFader(AudioSource source, SoundFader.Fade fade)
    {
        var fader = new SoundFader { SoundSource = source, FadeTime = 1, LastVolume = 1, FadeType = fade, _FadeBy = SoundFader.FadeBy.Code };
        Engine.Scene.CreateObject(source.Name + " Fader").AddComponent(fader);
        return fader;
    }
}
