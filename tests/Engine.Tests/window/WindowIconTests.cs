/*
 * Checks the shipped icon's size and transparency, and that GameWindow.SetIcon either succeeds
 * silently or returns false and logs the reason. The tests open no window of their own and read
 * the outcome from the return value and a capturing Log.
 */
using Raylib_cs;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Tests.UI;
using TerraRace.Engine.Window;

namespace TerraRace.Engine.Tests.Window;

[Collection(RaylibCollection.Name)]
public class WindowIconTests
{
    private static string ShippedIcon => Path.Combine(UiFixture.RepositoryData(), "icons", "terrarace.png");

    [Fact]
    public void The_shipped_icon_is_a_square_picture_with_see_through_corners()
    {
        // The image lives in raylib's own memory, which the garbage collector does not free, hence
        // the unload in the finally.
        var image = Raylib.LoadImage(ShippedIcon);
        try
        {
            Assert.True(Raylib.IsImageValid(image));
            Assert.Equal((128, 128), (image.Width, image.Height));
            // Alpha 0 in the corner and 255 in the centre: a picture saved without its alpha
            // channel would fail at the corner.
            Assert.Equal(0, Raylib.GetImageColor(image, 0, 0).A);
            Assert.Equal(255, Raylib.GetImageColor(image, 64, 64).A);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        using var log = new Log(null, null, capture: true);
        Assert.True(GameWindow.SetIcon(ShippedIcon, log));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(false, "is missing")]
    [InlineData(true, "is no picture")]
    public void A_missing_or_broken_icon_leaves_the_desktops_own_and_says_why(bool exists, string reason)
    {
        using var folder = new TempFolder("icon");
        var file = Path.Combine(folder.Path, "icon.png");
        // Without this write the path stays missing; with it the file has the right extension but
        // is plain text, so the decoding fails instead of the lookup.
        if (exists) File.WriteAllText(file, "not a picture");
        using var log = new Log(null, null, capture: true);
        Assert.False(GameWindow.SetIcon(file, log));
        Assert.Contains(log.Entries, e => e.Message.Contains(reason, StringComparison.Ordinal));
    }
}
