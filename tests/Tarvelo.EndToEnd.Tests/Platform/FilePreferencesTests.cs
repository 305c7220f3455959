/*
 * Runs FilePreferences against real files in a temporary folder. Values live in memory until Save,
 * which writes a temporary file beside the target and swaps it in; the constructor reads the file
 * back, so a second instance on the same path plays a restart. The BeforeReplace hook runs between
 * write and swap, and the tests use it to look at that moment or to break it. The rest covers file
 * permissions and content that cannot be read.
 */
using Tarvelo.Desktop.Platform;
using Tarvelo.Engine;

namespace Tarvelo.EndToEnd.Tests.Platform;

public sealed class FilePreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so none of them sees
    /// another's file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvelo-prefs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The inner folder does not exist at first, so a first Save has to create it.
    /// </summary>
    private string FilePath => Path.Combine(_folder, "Tarvelo", "preferences.json");

    public void Dispose()
    {
        // Some tests never write anything, and deleting a missing folder would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Values_survive_a_restart_and_absent_keys_read_empty_and_zero()
    {
        var prefs = new FilePreferences(FilePath);
        prefs.SetString("SESSION_TOKEN", "q3Zb7lq0v1u9pRk2sYxW4eTn8aC6dFgHjK5mNoP1rS0");
        // Quotes, a backslash, a line break and a character outside ASCII are what careless JSON
        // escaping would damage.
        prefs.SetString("PAN_NAME", "Ravi \"RK\" Kumar \\ ₹ \n");
        prefs.SetInt("SOUND", 1);
        prefs.SetInt("MUSIC", -7);
        prefs.SetString("ACTIVE_TABLE", "room-1");
        prefs.DeleteKey("ACTIVE_TABLE");
        prefs.Save();

        var again = new FilePreferences(FilePath);

        Assert.Equal("q3Zb7lq0v1u9pRk2sYxW4eTn8aC6dFgHjK5mNoP1rS0", again.GetString("SESSION_TOKEN"));
        Assert.Equal("Ravi \"RK\" Kumar \\ ₹ \n", again.GetString("PAN_NAME"));
        Assert.Equal((1, -7), (again.GetInt("SOUND"), again.GetInt("MUSIC")));
        Assert.False(again.HasKey("ACTIVE_TABLE"));
        // An absent key reads the same as a stored "" or 0; HasKey is what tells them apart.
        Assert.Equal(("", 0), (again.GetString("nothing"), again.GetInt("nothing")));
    }

    [Fact]
    public void Nothing_is_written_until_save()
    {
        var prefs = new FilePreferences(FilePath);
        prefs.SetInt("SOUND", 1);

        Assert.False(File.Exists(FilePath));
        Assert.False(new FilePreferences(FilePath).HasKey("SOUND"));
    }

    [Fact]
    public void A_save_writes_a_whole_new_file_beside_the_old_and_swaps_it_in_leaving_nothing_else()
    {
        var prefs = new FilePreferences(FilePath);
        prefs.SetString("USER_TOKEN", "17");
        prefs.Save();
        string? staged = null;
        // Set after the first save, so that it runs only for the second, when there is an old file
        // to replace.
        prefs.BeforeReplace = temp =>
        {
            // Complete before the swap, while the old file is still whole.
            Assert.Equal(Path.GetDirectoryName(FilePath), Path.GetDirectoryName(temp));
            Assert.Equal("42", new FilePreferences(temp).GetString("USER_TOKEN"));
            Assert.Contains("\"17\"", File.ReadAllText(FilePath), StringComparison.Ordinal);
            staged = temp;
        };

        prefs.SetString("USER_TOKEN", "42");
        prefs.Save();

        // Had the hook not run, its assertions would have been skipped without notice; this
        // catches that.
        Assert.NotNull(staged);
        Assert.False(File.Exists(staged));
        Assert.Equal("42", new FilePreferences(FilePath).GetString("USER_TOKEN"));
        Assert.Equal(["preferences.json"], Directory.GetFiles(Path.GetDirectoryName(FilePath)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_save_cut_short_keeps_the_old_file_whole_and_its_leftover_is_cleared_at_the_next_start()
    {
        var log = new Lines();
        var prefs = new FilePreferences(FilePath, log);
        prefs.SetString("USER_TOKEN", "17");
        prefs.Save();
        var folder = Path.GetDirectoryName(FilePath)!;

        // Throwing here fails the save at its last step. Save must log the error and return, as
        // nothing around the call catches it.
        prefs.BeforeReplace = _ => throw new IOException("disk full");
        prefs.SetString("USER_TOKEN", "42");
        prefs.Save();

        Assert.Contains(log.All, l => l.Contains("preferences not saved", StringComparison.Ordinal));
        Assert.Equal("17", new FilePreferences(FilePath).GetString("USER_TOKEN"));
        // The failed save does not roll memory back: this instance still has 42 while the disk has
        // 17.
        Assert.Equal("42", prefs.GetString("USER_TOKEN"));

        // A crash between write and swap leaves a temporary file behind.
        var leftover = Path.Combine(folder, ".preferences.json." + Guid.NewGuid().ToString("N") + ".tmp");
        File.WriteAllText(leftover, "{\"text\":{\"USER_TO");
        // Age decides what is cleared: a file five minutes old counts as abandoned, while the one
        // written just below may belong to a running save.
        File.SetLastWriteTimeUtc(leftover, DateTime.UtcNow.AddMinutes(-5));
        var fresh = Path.Combine(folder, ".preferences.json." + Guid.NewGuid().ToString("N") + ".tmp");
        File.WriteAllText(fresh, "{}");
        var restarted = new FilePreferences(FilePath);

        Assert.Equal("17", restarted.GetString("USER_TOKEN"));
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(fresh), "a save under way in another copy of the game is left alone");
    }

    [Fact]
    public void The_file_and_its_folder_are_for_the_user_alone()
    {
        // Unix file modes are not supported on Windows, so there the test ends early and counts as
        // passed.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var prefs = new FilePreferences(FilePath);
        prefs.SetString("SESSION_TOKEN", "q3Zb7lq0v1u9pRk2sYxW4eTn8aC6dFgHjK5mNoP1rS0");
        prefs.Save();
        // The second save replaces an existing file, so the mode must hold for a swapped-in file
        // as well as a first one.
        prefs.Save();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(FilePath)!));
    }

    [Fact]
    public void A_file_left_readable_by_others_is_closed_up_when_read()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{\"text\":{\"USER_TOKEN\":\"17\"},\"int\":{}}");
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // Opening alone must narrow the mode from 0644 to 0600; no Save is called.
        var prefs = new FilePreferences(FilePath);

        Assert.Equal("17", prefs.GetString("USER_TOKEN"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    /// <summary>
    /// The rows are JSON cut short, a wrong root, a number as text, text as a number, an integer
    /// too large (4294967296 is 2^32, above the int maximum of 2147483647), an array in place of an
    /// object, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{\"text\":{\"USER_TO")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"text\":{\"USER_TOKEN\":17}}")]
    [InlineData("{\"int\":{\"SOUND\":\"1\"}}")]
    [InlineData("{\"int\":{\"SOUND\":4294967296}}")]
    [InlineData("{\"text\":[]}")]
    [InlineData("")]
    public void A_corrupt_file_reads_as_empty_and_is_kept_aside(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        var log = new Lines();

        var prefs = new FilePreferences(FilePath, log);

        Assert.False(prefs.HasKey("USER_TOKEN"));
        Assert.False(prefs.HasKey("SOUND"));
        Assert.False(File.Exists(FilePath));
        Assert.Equal(content, File.ReadAllText(prefs.BadPath));
        Assert.Contains(log.All, l => l.Contains("corrupt", StringComparison.Ordinal));

        // The instance that met the corrupt file stays usable, and its next save puts a good file
        // at the usual path.
        prefs.SetInt("SOUND", 1);
        prefs.Save();
        Assert.Equal(1, new FilePreferences(FilePath).GetInt("SOUND"));
    }

    /// <summary>
    /// Puts both levels in one list, so the tests check a message's words and not its level.
    /// </summary>
    private sealed class Lines : ILog
    {
        public List<string> All { get; } = [];

        public void Info(string line) => All.Add(line);

        public void Error(string line) => All.Add(line);
    }
}
