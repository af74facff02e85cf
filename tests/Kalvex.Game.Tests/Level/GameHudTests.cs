/*
 * Checks what a GameHud shows: the padded points counter, the label for lost points, the battery
 * bar and its alarm. Except for the pure formatting test, each test builds a HudWorld, which joins
 * the hero's level to a HUD whose widgets stay readable, and runs one frame. The test then changes
 * the hero's health or the points, or calls ShowLostPoints, lets frames pass where the HUD needs
 * them to react, and reads the widgets. GameManager is reached through a static instance, so
 * HudWorld drops it both when it is built and when it is disposed.
 */
using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Tests.Level.Hero;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Level;

public class GameHudTests
{
    /// <summary>
    /// The number of zeros follows from the size of the value, not from the length of the text.
    /// Anything below 10 gets five zeros, so -5 becomes the seven characters "00000-5", where plain
    /// padding to six would give "0000-5". Values with more than six digits are shown whole.
    /// </summary>
    [Theory]
    [InlineData(0, "000000")]
    [InlineData(7, "000007")]
    [InlineData(10, "000010")]
    [InlineData(999, "000999")]
    [InlineData(1234, "001234")]
    [InlineData(99999, "099999")]
    [InlineData(100000, "100000")]
    [InlineData(123456, "123456")]
    [InlineData(1234567, "1234567")]
    [InlineData(-5, "00000-5")]
    public void The_counter_pads_the_points_to_six_digits(int points, string shown) =>
        Assert.Equal(shown, CounterText.Format(points));

    /// <summary>The hero's level with a HUD: a counter, a lost-points label, a battery bar two units wide and its alarm.</summary>
    private sealed class HudWorld : IDisposable
    {
        public readonly HeroWorld World = new();
        public readonly GameHud Hud;
        public readonly Text Score;
        public readonly Text Lost;
        public readonly RectTransform LostPlace;
        public readonly Image Bar;
        public readonly RectTransform BarPlace;
        public readonly Animator Battery;

        public HudWorld()
        {
            // The hero has to exist before the HUD is built, because World.Hero is handed to it
            // below.
            World.AddHero();
            var scene = World.Engine.Scene;
            Score = scene.CreateObject("Score").AddComponent<Text>();
            var lost = scene.CreateObject("Lost");
            LostPlace = lost.AddComponent<RectTransform>();
            Lost = lost.AddComponent<Text>();
            Lost.Enabled = false;
            var bar = scene.CreateObject("Bar");
            BarPlace = bar.AddComponent<RectTransform>();
            // This is the full size of the bar. The widths expected by the bar test are shares of
            // this 2, and the height of .5 must stay as it is.
            BarPlace.SizeDelta = new Vector2(2, .5f);
            Bar = bar.AddComponent<Image>();
            Battery = new Animator { Controller = BatteryController() };
            scene.CreateObject("Battery").AddComponent(Battery);

            var hud = new SceneObject("Hud");
            Hud = new GameHud { ScoreText = Score, LostScoreText = Lost, PowerGuide = Bar, BattaryAnimator = Battery, _Player = World.Hero };
            hud.AddComponent(Hud);
            scene.Add(hud);
            // Dropped before the first frame, so that points left by an earlier test cannot reach
            // the counter.
            GameManager.DropInstance();
            World.Run(1);
        }

        /// <summary>
        /// Two states that lead to each other, one trigger each way. Battery_Alert has no
        /// transition on "Alert", so a repeated request during the alarm would stay pending, and
        /// GetTrigger can reveal it.
        /// </summary>
        private static AnimatorController BatteryController()
        {
            var controller = new AnimatorController("Battery");
            controller.AddTrigger("Alert");
            controller.AddTrigger("Restore");
            var layer = controller.AddLayer("BaseLayer");
            var idle = layer.AddState("Battery_Idle");
            var alert = layer.AddState("Battery_Alert");
            layer.DefaultState = idle;
            idle.AddTransition(alert).OnTrigger("Alert");
            alert.AddTransition(idle).OnTrigger("Restore");
            return controller;
        }

        public void Dispose()
        {
            GameManager.DropInstance();
            World.Dispose();
        }
    }

    [Fact]
    public void The_counter_shows_the_points_of_the_run()
    {
        using var hud = new HudWorld();
        GameManager.Instance.AddPoints(42);
        // The counter is refreshed by the HUD's frame, not by AddPoints, so one frame must pass
        // before the text is read.
        hud.World.Run(1);
        Assert.Equal("000042", hud.Score.Value);
    }

    [Fact]
    public void Low_health_starts_the_alarm_once_and_rising_back_to_the_danger_value_restores_it()
    {
        using var hud = new HudWorld();
        var hero = hud.World.Hero;

        hero.SetHealth(30);
        hud.World.Run(1);
        Assert.True(hud.Battery.IsInState(0, "BaseLayer.Battery_Alert"));
        hud.World.Run(5);
        Assert.False(hud.Battery.GetTrigger("Alert")); // asked once, not again while alarmed

        // The same number that preceded the alarm now ends it, so the outcome depends on the state
        // before the call and not on the number alone.
        hero.SetHealth(30);
        hud.World.Run(2);
        Assert.True(hud.Battery.IsInState(0, "BaseLayer.Battery_Idle"));
    }

    /// <summary>
    /// Width and colour both follow health / 100, held at 1. Health 50 gives width 1 and the
    /// midpoint between red (255, 0, 0) and green (110, 247, 117), for example (255 + 110) / 2 =
    /// 182.5. Without the limit, health 250 would give a width of 5.
    /// </summary>
    [Theory]
    [InlineData(100, 2, 110, 247, 117)]
    [InlineData(250, 2, 110, 247, 117)] // above the maximum: a full, green bar
    [InlineData(50, 1, 182.5f, 123.5f, 58.5f)]
    [InlineData(0, 0, 255, 0, 0)]
    public void The_battery_bar_shrinks_and_reddens_with_the_health(float health, float width, float r, float g, float b)
    {
        using var hud = new HudWorld();
        hud.World.Hero.SetHealth(health);
        hud.World.Run(1);

        Assert.Equal(width, hud.BarPlace.SizeDelta.X, 3);
        Assert.Equal(.5f, hud.BarPlace.SizeDelta.Y);
        Assert.Equal(r / 255f, hud.Bar.Color.R, 2);
        Assert.Equal(g / 255f, hud.Bar.Color.G, 2);
        Assert.Equal(b / 255f, hud.Bar.Color.B, 2);
    }

    [Fact]
    public void Lost_points_fall_for_a_moment_and_a_second_death_meanwhile_is_not_shown()
    {
        using var hud = new HudWorld();

        hud.Hud.ShowLostPoints(35);
        Assert.True(hud.Lost.Enabled);
        Assert.Equal("-35", hud.Lost.Value);
        // Thirty frames are about half a second, a fall of some 2.5 units, so the label is still
        // busy when the second loss arrives.
        hud.World.Run(30);
        hud.Hud.ShowLostPoints(20);
        Assert.Equal("-35", hud.Lost.Value);
        Assert.True(hud.LostPlace.AnchoredPosition.Y < -2.4f);

        // Together with the 30 frames before, this makes 91, just past the 1.5 s for which the
        // label is shown.
        hud.World.Run(61);
        Assert.False(hud.Lost.Enabled);
        Assert.Equal("", hud.Lost.Value);
        var endedAt = hud.LostPlace.AnchoredPosition.Y;
        Assert.InRange(endedAt, -7.7f, -7.4f); // 5 units a second for 1.5 s, not moved back

        hud.Hud.ShowLostPoints(20);
        Assert.Equal("-20", hud.Lost.Value);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Nothing_lost_shows_nothing(int points)
    {
        using var hud = new HudWorld();
        hud.Hud.ShowLostPoints(points);
        Assert.False(hud.Lost.Enabled);
    }
}
