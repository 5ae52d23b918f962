/*
 * Checks that a canvas below a plain node, and not at the root of the scene, still fills the
 * screen and passes on hits. At 1280 x 720 the scale is 2/3, so the canvas measures 1920 x 1080
 * units around pixel (640, 360). The button covers about 133 x 67 pixels there, and the corner
 * point hits nothing, because neither the scene nor the canvas node has a graphic.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class NestedCanvasTests
{
    [Fact]
    public void ACanvasUnderAPlainRootIsFittedToTheScreenAndHit()
    {
        var host = new HeadlessHost(width: 1280, height: 720);
        var world = host.World;
        var scene = world.CreateNode("Scene");
        var canvasNode = world.CreateNode("Canvas", scene);
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1920, 1080);
        var button = world.CreateNode("Button", canvasNode);
        button.SizeDelta = new Vector2(200, 100);
        button.AddComponent<Image>();
        host.Step();

        Assert.Equal(new Vector2(1920, 1080), canvasNode.Size);
        Assert.Equal(new Vector3(640, 360, 0), canvasNode.Position);
        Assert.Equal(button, world.Input.RaycastAll(new Vector2(640, 360)).FirstOrDefault());
        Assert.Empty(world.Input.RaycastAll(new Vector2(20, 20)));
    }
}
