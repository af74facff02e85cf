using System.Numerics;
using Kalvex.Game.Input;
using Kalvex.Game.Menus;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Menus;

/// <summary>What a player sets in the shipped main menu with the mouse is in force after the game starts again.</summary>
public sealed class MenuRestartTests
{
    private const string Sound = "SoundSettingsPanel/Panel/";
    private const string Controls = "ControlsPanel/Frame/";

    [Fact]
    public void VolumesAndARebindingSavedInTheMenuAreInForceWhenTheMenuOpensAgainAfterARestart()
    {
        var folder = Directory.CreateTempSubdirectory("kalvex-test-").FullName;
        try
        {
            // Libraries of their own: each run starts with the mixer at its shipped volumes, as a new process does.
            using (var menu = new ShippedScene(SceneNames.MainMenu, folder, ShippedContent.Open(new Kalvex.Platform.Log())))
            {
                var mainMenu = menu.Find<MainMenu>("MainMenu");
                void Open(string button)
                {
                    Click(menu, button);
                    menu.RunUntil(() => !mainMenu.InTransition, 2 * MainMenuWorld.Second, button);
                }

                Open("MenuCanvas/Main/Options");
                Open("MenuCanvas/Options/Frame/Sound");
                // Music clicked half way along; effects dragged off the left end, to silence.
                Click(menu, Sound + "Music/Slider/HandleArea");
                var effects = Centre(menu, Sound + "Effects/Slider/HandleArea");
                Drag(menu, effects, effects - new Vector2(400f, 0f));
                Open(Sound + "Done");

                Open("MenuCanvas/Options/Frame/Controls");
                Click(menu, Controls + "JumpK");
                // Held past the short wait before the panel listens, then the listening runs out.
                menu.Device.Hold(KeyCode.C);
                menu.Run(MainMenuWorld.Second / 4);
                menu.Device.Release(KeyCode.C);
                menu.Run(3 * MainMenuWorld.Second);
                Click(menu, Controls + "Save");
                Assert.Equal("-- Changes Saved --", menu.Find<Text>(Controls + "Status").Value);
                Open(Controls + "Done");

                // As the game does when it quits.
                menu.Engine.Storage.Preferences.Save();
            }

            var content = ShippedContent.Open(new Kalvex.Platform.Log());
            using var again = new ShippedScene(SceneNames.MainMenu, folder, content);
            again.Run(2);

            var mixer = content.Assets.Find<AudioMixer>("MainMixer")!;
            Assert.True(mixer.GetFloat(SoundMenu.MusicVolumeKey, out var music) & mixer.GetFloat(SoundMenu.SoundEffectsVolumeKey, out var sfx));
            Assert.Equal((-15f, -80f), (music, sfx));
            Assert.Equal([KeyCode.C], MyInputManager.Instance.GetButtonKey("JumpK")!);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Vector2 Centre(ShippedScene world, string path)
    {
        var rect = world.Find<RectTransform>(path);
        return rect.GetComponentInParent<Canvas>()!.ToScreen(rect.Rect).Center;
    }

    /// <summary>A mouse click at the middle of the object, through the event system.</summary>
    private static void Click(ShippedScene world, string path)
    {
        world.Device.MousePosition = Centre(world, path);
        world.Device.PressAndRelease(KeyCode.Mouse0);
        world.Run();
    }

    private static void Drag(ShippedScene world, Vector2 from, Vector2 to)
    {
        world.Device.MousePosition = from;
        world.Device.Hold(KeyCode.Mouse0);
        world.Run();
        world.Device.MousePosition = to;
        world.Run();
        world.Device.Release(KeyCode.Mouse0);
        world.Run();
    }
}
