/*
 * Checks that files built into the game match the source tree byte for byte and are read from
 * inside it, with no assets folder beside the tests. The privacy page is the one that must also
 * exist on disk, since a browser needs a file to open, so its test follows it from the embedded
 * bytes to the data folder and on to the launch.
 */
using Desktop.Assets;
using Desktop.Device;
using Engine;

namespace Desktop.Tests.App;

public class ShippedAssetsTests
{
    [Theory]
    [InlineData(ShippedAssets.FontRegular)]
    [InlineData(ShippedAssets.FontBold)]
    [InlineData(ShippedAssets.PrivacyPage)]
    [InlineData("fonts/LICENSE-DejaVu.txt")]
    public void Each_shipped_file_is_inside_the_game_as_it_is_in_the_source_tree(string path)
    {
        // The source tree is found by climbing from the test binaries to the folder with the
        // solution file.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "AnimalSurvival.slnx")))
        {
            root = Path.GetDirectoryName(root)!;
        }
        Assert.Equal(File.ReadAllBytes(Path.Combine(root, "src", "Desktop", "assets", path)), ShippedAssets.Read(path));
        // Nothing is looked for beside the executable any more.
        Assert.False(Directory.Exists(Path.Combine(AppContext.BaseDirectory, "assets")));
    }

    [Fact]
    public void The_privacy_page_is_written_into_the_data_folder_for_the_browser_and_opened_from_there()
    {
        string data = ExeRunner.TempDir();
        var opened = new List<string>();
        // The launcher passed in notes its first argument and reports success, so the test sees
        // what would be opened without starting a browser.
        var device = new DesktopDevice(1280, 720, GameLog.Null, _ => null, psi =>
        {
            opened.Add(psi.ArgumentList[0]);
            return true;
        }, pageFolder: data);
        string? page = device.LocalPrivacyPage;
        Assert.Equal(new Uri(Path.Combine(data, "privacy-policy.html")).AbsoluteUri, page);
        // Once the address has been read, the page it points to must already be on disk.
        Assert.Equal(ShippedAssets.Read(ShippedAssets.PrivacyPage), File.ReadAllBytes(Path.Combine(data, "privacy-policy.html")));
        Assert.True(device.OpenUrl(page!));
        Assert.Equal([page!], opened);
        // An unknown name gives null instead of throwing.
        Assert.Null(ShippedAssets.Read("fonts/none.ttf"));
    }
}
