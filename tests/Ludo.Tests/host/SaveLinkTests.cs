/*
 * Plants symbolic links at the places AtomicFile and KeyValueStore write to, then saves and checks
 * what is left on disk. The links lead to files outside the save folder but inside the same
 * temporary root, so a write that followed a link would show as changed content there. Messages go
 * to a StringWriter handed to the write, which lets the tests count the lines said.
 */
using Ludo.Host;

namespace Ludo.Tests.Host;

/// <summary>
/// A symbolic link where a save belongs is replaced by a plain file, never written through, and
/// the player told once.
/// </summary>
public sealed class SaveLinkTests : IDisposable
{
    readonly TempFolder temp = new("ludo-links-");
    string root => temp.Root;
    /// <summary>
    /// The save folder, and the outside file whose text must stay as the constructor wrote it.
    /// </summary>
    readonly string dir, elsewhere;

    public SaveLinkTests()
    {
        dir = Path.Combine(root, "data");
        elsewhere = Path.Combine(root, "elsewhere.txt");
        Directory.CreateDirectory(dir);
        File.WriteAllText(elsewhere, "somebody else's file");
    }

    public void Dispose() => temp.Dispose();

    static void Write(string path, string text, TextWriter said) =>
        AtomicFile.Write(path, fs => fs.Write(System.Text.Encoding.UTF8.GetBytes(text)), said);

    [Fact]
    public void A_link_in_place_of_a_save_becomes_a_plain_file_and_is_said_once()
    {
        var path = Path.Combine(dir, "store.json");
        File.CreateSymbolicLink(path, elsewhere);
        var said = new StringWriter();
        Write(path, "one", said);
        // Put back by hand: the word is not repeated at every save.
        File.Delete(path);
        File.CreateSymbolicLink(path, elsewhere);
        // This write meets a link for the second time and stays silent; the one after it finds the
        // plain file that this one left.
        Write(path, "two", said);
        Write(path, "three", said);

        // LinkTarget is null for anything that is not a link, so this proves the entry itself was
        // replaced, which reading its text could not.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("three", File.ReadAllText(path));
        Assert.Equal("somebody else's file", File.ReadAllText(elsewhere));
        var lines = said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains("store.json was a symbolic link to " + elsewhere, line);
        Assert.Contains("now a plain file", line);
    }

    [Fact]
    public void A_plain_save_is_replaced_without_a_word()
    {
        var path = Path.Combine(dir, "match.json");
        var said = new StringWriter();
        Write(path, "one", said);
        Write(path, "two", said);
        Assert.Equal("two", File.ReadAllText(path));
        Assert.Equal("", said.ToString());
    }

    [Fact]
    public void A_link_left_as_the_temporary_file_is_not_written_through()
    {
        var path = Path.Combine(dir, "match.json");
        // The new content is prepared under this name beside the save. Opening the link for
        // writing would empty the outside file before any rename took place.
        File.CreateSymbolicLink(path + ".tmp", elsewhere);
        Write(path, "the match", new StringWriter());
        Assert.Equal("somebody else's file", File.ReadAllText(elsewhere));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("the match", File.ReadAllText(path));
        // File.Exists follows links and is false for one whose target is gone, so LinkTarget is
        // asked as well to prove that no link remains.
        Assert.False(File.Exists(path + ".tmp") || new FileInfo(path + ".tmp").LinkTarget != null);
    }

    [Fact]
    public void The_store_read_through_a_link_is_kept_in_a_plain_file_and_the_linked_file_is_left_alone()
    {
        var linked = Path.Combine(root, "old-store.json");
        File.WriteAllText(linked, "{ \"version\": 1, \"ints\": { \"Coins\": 700 } }");
        var path = Path.Combine(dir, KeyValueStore.FileName);
        File.CreateSymbolicLink(path, linked);
        // Loading does follow the link, so the player's 700 coins are taken over; the first change
        // then puts a plain file in the link's place.
        var store = new KeyValueStore(path);
        Assert.Equal(700, store.GetInt("Coins"));
        store.SetInt("Coins", 750);

        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(750, new KeyValueStore(path).GetInt("Coins"));
        // The linked file keeps the old balance, since the 750 went to the new file alone.
        Assert.Contains("700", File.ReadAllText(linked));
    }
}
