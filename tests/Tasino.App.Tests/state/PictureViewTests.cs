/*
 * Checks that a PictureView ends up showing its picture whether Show came before placement, while
 * its node was inactive, or just before the node was hidden. All three paths meet at one answered
 * download, after which frames run until the image has its texture.
 */
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Rendering;
using Tasino.Engine.Testing;
using Tasino.Engine.Widgets;

namespace Tasino.App.Tests.State;

public sealed class PictureViewTests
{
    private const string Address = "https://pics.example/banner.png";

    /// <summary>A view given its picture while hidden (a carousel's later banner, a row not yet placed) shows it once on screen.</summary>
    [Theory]
    [InlineData("shown before it is placed")]
    [InlineData("shown while its node is hidden")]
    [InlineData("hidden while the picture is on its way")]
    public void A_view_shows_its_picture_once_it_is_on_screen(string when)
    {
        var fx = new StateFixture();
        var web = new FakeDownloader();
        fx.Storage.PictureDownloader = web;
        using var ui = new ScreenHarness();
        var image = new Image();
        var view = new PictureView(image) { Storage = fx.Storage };
        var node = new Node("Banner") { Behaviours = [image, view] };

        if (when == "shown before it is placed")
        {
            view.Show(Address);
            ui.Root.AddChild(node);
        }
        else if (when == "shown while its node is hidden")
        {
            node.SetActive(false);
            ui.Root.AddChild(node);
            view.Show(Address);
            ui.Steps(3);
            node.SetActive(true);
        }
        else
        {
            ui.Root.AddChild(node);
            view.Show(Address);
            ui.Step();
            // Hidden after the request went out but before its answer, so the pending download has
            // to outlive the deactivation.
            node.SetActive(false);
            ui.Steps(3);
            node.SetActive(true);
        }
        // Request 0 must already exist or the index throws. In the first case no frame has run
        // yet, so the request has to be made by Show or on placement.
        web.Answer(0, new PixelImage(4, 4));

        ui.Until("the picture", () => image.Texture is { Width: 4 });
        // Hiding and showing the node again must not ask for the picture a second time.
        Assert.Single(web.Asked);
    }
}
