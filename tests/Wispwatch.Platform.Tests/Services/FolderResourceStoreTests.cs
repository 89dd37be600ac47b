/*
 * Checks that FolderResourceStore serves files only from inside its root folder. Resources are
 * asked for by a slash-separated name without extension plus a ResourceKind, which decides what
 * file types match. A name of a forbidden shape throws, while a missing file, a file of another
 * kind or anything reached through a link below the root gives null. The link tests keep a second
 * TempFolder outside the root holding a real file, so a null can't be explained by a dangling
 * link.
 */
namespace Wispwatch.Platform.Tests.Services;

public class FolderResourceStoreTests
{
    /// <summary>
    /// The cases are parent steps at the start and in the middle, a rooted path, a backslash, a
    /// drive-style colon, a "." segment, an empty segment and an empty name.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Sounds/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Sounds\\clip")]
    [InlineData("C:evil")]
    [InlineData("./locations")]
    [InlineData("Sounds//clip")]
    [InlineData("")]
    public void Names_that_could_leave_the_folder_are_refused(string name)
    {
        using var dir = new TempFolder();
        var store = new FolderResourceStore(dir.Path);
        // The folder is empty, so the refusal has to come from the name alone. A store that merely
        // looked for the file would answer null and fail here.
        var e = Assert.Throws<ArgumentException>(() => store.LoadBytes(name, ResourceKind.Text));
        Assert.Contains("refused", e.Message);
    }

    [Fact]
    public void Finds_by_name_without_extension_and_missing_is_absent()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("Thumbnails"));
        File.WriteAllText(dir.File("locations.xml"), "<locations/>");
        File.WriteAllBytes(dir.File("Thumbnails/mill.png"), [1, 2, 3]);
        var store = new FolderResourceStore(dir.Path);
        Assert.Equal("<locations/>", System.Text.Encoding.UTF8.GetString(store.LoadBytes("locations", ResourceKind.Text)!));
        Assert.Equal([1, 2, 3], store.LoadBytes("Thumbnails/mill", ResourceKind.Picture));
        // The name matches mill.png, but a picture is not found when a sound is asked for.
        Assert.Null(store.LoadBytes("Thumbnails/mill", ResourceKind.Sound));
        Assert.Null(store.LoadBytes("Thumbnails/none", ResourceKind.Picture));
        // Listed names keep the folder and drop the extension, the same form LoadBytes takes.
        Assert.Equal(["Thumbnails/mill"], store.List("Thumbnails", ResourceKind.Picture));
    }

    [Fact]
    public void A_link_inside_the_folder_is_not_followed()
    {
        using var outside = new TempFolder();
        using var dir = new TempFolder();
        File.WriteAllText(outside.File("secret.txt"), "secret");
        File.CreateSymbolicLink(dir.File("secret.txt"), outside.File("secret.txt"));
        // The second link is a folder in the middle of the path: linked/secret ends in an ordinary
        // file, so looking only at the last segment would let it through.
        Directory.CreateSymbolicLink(dir.File("linked"), outside.Path);
        var store = new FolderResourceStore(dir.Path);
        Assert.Null(store.LoadBytes("secret", ResourceKind.Text));
        Assert.Null(store.LoadBytes("linked/secret", ResourceKind.Text));
    }

    [Fact]
    public void A_file_swapped_for_a_link_between_the_check_and_the_read_is_treated_as_absent()
    {
        using var outside = new TempFolder();
        using var dir = new TempFolder();
        File.WriteAllText(outside.File("secret.txt"), "secret");
        File.WriteAllText(dir.File("note.txt"), "note");
        // BetweenCheckAndOpen runs after the path has been checked and before it is opened, which
        // makes the race happen on every run instead of by luck.
        var store = new FolderResourceStore(dir.Path)
        {
            BetweenCheckAndOpen = path =>
            {
                File.Delete(path);
                File.CreateSymbolicLink(path, outside.File("secret.txt"));
            },
        };

        Assert.Null(store.LoadBytes("note", ResourceKind.Text));
    }

    [Fact]
    public void A_folder_swapped_for_a_link_between_the_check_and_the_read_is_treated_as_absent()
    {
        using var outside = new TempFolder();
        using var dir = new TempFolder();
        File.WriteAllText(outside.File("secret.txt"), "secret");
        Directory.CreateDirectory(dir.File("Texts"));
        // The file carries the same name inside and outside, so the path still resolves after the
        // swap and only the link gives it away.
        File.WriteAllText(Path.Combine(dir.File("Texts"), "secret.txt"), "inside");
        var store = new FolderResourceStore(dir.Path)
        {
            BetweenCheckAndOpen = _ =>
            {
                Directory.Delete(dir.File("Texts"), recursive: true);
                Directory.CreateSymbolicLink(dir.File("Texts"), outside.Path);
            },
        };

        Assert.Null(store.LoadBytes("Texts/secret", ResourceKind.Text));
    }

    [Fact]
    public void A_folder_served_through_a_link_of_its_own_still_serves_its_files()
    {
        using var real = new TempFolder();
        using var links = new TempFolder();
        File.WriteAllText(real.File("locations.xml"), "<locations/>");
        // Here the root itself is the link. Links are refused below the root only, so an
        // installation may place its resource folder elsewhere.
        Directory.CreateSymbolicLink(links.File("resources"), real.Path);

        var store = new FolderResourceStore(links.File("resources"));

        Assert.Equal("<locations/>", System.Text.Encoding.UTF8.GetString(store.LoadBytes("locations", ResourceKind.Text)!));
    }
}
