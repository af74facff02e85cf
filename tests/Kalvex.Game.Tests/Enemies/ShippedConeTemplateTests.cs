/*
 * Spawns the shipped FieldOfView template at the world's origin and checks what it sees and how it
 * is coloured. The sight test puts boxes on named layers in a row to its right and reads
 * visibleTargets; the look test compares mesh colour times material colour under two materials.
 * Both run a frame first, since the targets and the mesh are read as that frame left them.
 */
using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Enemies;

/// <summary>The shipped cone of sight and its two looks, on the shipped layers.</summary>
public sealed class ShippedConeTemplateTests : IDisposable
{
    private readonly GameWorld _world = new(1f / 60f, content: ShippedContent.Shared);

    public void Dispose() => _world.Dispose();

    private static int Layer(string name) => ShippedContent.Shared.Project.Layers.NameToLayer(name);

    private FieldOfView Cone() =>
        _world.Scene.Spawn(ShippedContent.Shared.GetTemplate("FieldOfView")!, Vector3.Zero).GetComponent<FieldOfView>()!;

    private void Box(string name, string layer, Vector2 at, Vector2 size)
    {
        var obj = new SceneObject(name) { Layer = Layer(layer) };
        obj.Transform.LocalPosition = new Vector3(at, 0);
        obj.AddComponent(new BoxCollider2D { Size = size });
        _world.Scene.Add(obj);
    }

    [Theory]
    [InlineData("Player", null, true)]
    [InlineData("Decoy", null, true)]
    [InlineData("Enemies", null, false)]
    [InlineData("Pickups", null, false)]
    // The level's ground and walls block the sight; what one can jump through from below does not.
    [InlineData("Player", "Platforms", false)]
    [InlineData("Player", "OneWayPlatform", true)]
    public void ItSeesTheHeroAndDecoysAndNotThroughTheGround(string targetLayer, string? between, bool seen)
    {
        var cone = Cone();
        Box("Someone", targetLayer, new Vector2(4, 0), new Vector2(0.7f, 0.9f));
        // The blocker is halfway to the target and reaches from -1.5 to 1.5, so it covers each
        // straight line from the origin to the 0.9 high target.
        if (between != null) Box("Between", between, new Vector2(2, 0), new Vector2(0.5f, 3f));
        _world.Run(1);
        Assert.Equal(seen, cone.visibleTargets.Count == 1);
    }

    [Fact]
    public void ItSearchesInAPaleTranslucentLookAndTheFoundLookIsRed()
    {
        var cone = Cone();
        _world.Run(1);
        var mesh = cone.GetComponent<GeneratedMesh>()!;
        Assert.True(mesh.Triangles.Count > 0);
        var search = mesh.Color * cone.Renderer!.Material.MainColor;
        Assert.InRange(search.A, 0.2f, 0.6f);
        Assert.True(search.B > 0.4f, "the search look is pale");

        // The material is swapped by hand with no target present, so the mesh colour stays the
        // same and just the material's factor changes.
        cone.Renderer.UseMaterial(ShippedContent.Shared.Assets.Find<Material>("FieldOfView_Found")!);
        var found = mesh.Color * cone.Renderer.Material.MainColor;
        Assert.True(found.R > 0.8f && found.G < 0.4f && found.B < 0.4f, $"{found} is not red");
        // Equal to three decimals: being found changes the hue and not how much shows through.
        Assert.Equal(search.A, found.A, 3);
        Assert.Empty(_world.Log);
    }
}
