/*
 * Checks which reference resolution CanvasResolution gives a CanvasScaler for different window
 * shapes, by building a small scene in a headless host of each size.
 */
using System.Numerics;

namespace Varnicle.Game.Tests.Account;

public sealed class CanvasResolutionTests
{
    /// <summary>
    /// The exact ratios pin the edges: 1870/1000 = 1.87 still gets 812 x 375, and 1700/1000 = 1.7
    /// still gets 960 x 540. Portrait, 720/1280 = 0.5625, shares 4:3's result.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 812, 375)]   // 19.5:9
    [InlineData(1870, 1000, 812, 375)]   // exactly 1.87
    [InlineData(1920, 1080, 960, 540)]   // 16:9
    [InlineData(1700, 1000, 960, 540)]   // exactly 1.7
    [InlineData(2000, 1200, 1280, 768)]  // 5:3
    [InlineData(1280, 800, 1280, 800)]   // 16:10, exactly 1.6
    [InlineData(1440, 960, 960, 640)]    // 3:2
    [InlineData(1024, 768, 1024, 768)]   // 4:3
    [InlineData(720, 1280, 1024, 768)]   // portrait
    public void The_reference_resolution_follows_the_main_cameras_aspect(int width, int height, int refW, int refH)
    {
        var host = new HeadlessHost(width, height);
        CanvasScaler? scaler = null;
        host.Load("Menu", s =>
        {
            s.CreateObject("Main Camera").AddComponent<Camera>();
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            // The camera and the scaler both exist before CanvasResolution is added, so it can
            // find them at creation.
            scaler = canvas.AddComponent<CanvasScaler>();
            canvas.AddComponent<CanvasResolution>();
        });

        // Set when the canvas is created, before any scene start step.
        Assert.Equal(new Vector2(refW, refH), scaler!.ReferenceResolution);
    }
}
