/*
 * Fills a temporary folder with names that should and should not be removed, then checks both the
 * returned count and what is left. Each test takes a new GUID-named path, so runs do not meet each
 * other's files.
 */
namespace Rollway.Desktop.Tests.Capture;

public sealed class NativeCaptureFilesTests
{
    [Fact]
    public void Removes_the_window_librarys_own_captures_and_nothing_else()
    {
        string folder = Path.Combine(Path.GetTempPath(), "rollway-native-captures-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string[] native = ["screenshot000.png", "screenshot001.png", "screenshot117.png", "screenrec002.gif"];
            string[] others = ["Shot2.png", "screenshot.txt", "notes.png", "screenrec.mp4", "my-screenshot000.png"];
            foreach (string name in native.Concat(others)) File.WriteAllText(Path.Combine(folder, name), name);
            // A folder must survive and stay out of the count, even with a name like a capture's.
            Directory.CreateDirectory(Path.Combine(folder, "screenshot9.png"));

            Assert.Equal(native.Length, NativeCaptureFiles.RemoveFrom(folder, log: null));

            // Lists folders as well as files, so screenshot9.png shows up; both sides are sorted
            // because the file system promises no order.
            string[] left = Directory.GetFileSystemEntries(folder).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(others.Append("screenshot9.png").Order(StringComparer.Ordinal), left);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_folder_that_is_gone_is_nothing_to_remove()
    {
        string folder = Path.Combine(Path.GetTempPath(), "rollway-native-captures-" + Guid.NewGuid().ToString("N"));
        Assert.Equal(0, NativeCaptureFiles.RemoveFrom(folder, log: null));
    }
}
