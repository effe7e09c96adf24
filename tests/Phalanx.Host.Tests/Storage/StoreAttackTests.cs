/*
 * Puts the save store through process kills and file damage and checks that it keeps whole saves
 * or starts afresh. The kill test runs StoreWriterProgram in a second process and compares the
 * generations it printed with what a new store reads from the same file. The damage tests take
 * their files from StoreDamage or flip bits in a sound store, then require the result to accept
 * another save and read it back. Random choices are seeded, and Rounds sets how many kills or
 * files are tried.
 */
using System.Diagnostics;
using System.Globalization;
using Phalanx.Host.Storage;
using Xunit.Abstractions;

namespace Phalanx.Host.Tests.Storage;

/// <summary>
/// Attacks on the save store: a writer killed in the middle of its saves, and files damaged on disk. Each runs in
/// well under two minutes; PHALANX_ATTACK_ROUNDS=N runs N rounds of each for a longer hunt.
/// </summary>
public sealed class StoreAttackTests : IDisposable
{
    /// <summary>
    /// Shared with StoreWriterProgram, which writes this many keys in one batch; the kill test
    /// checks the same number, so the two must stay equal.
    /// </summary>
    public const int Keys = 40;

    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("phalanx-attack-");
    private readonly ITestOutputHelper output;

    public StoreAttackTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// Only plain digits above zero count: "30" gives 30, while "-5", "0", " 30" or an unset
    /// variable gives the usual number.
    /// </summary>
    private static int Rounds(int usual) =>
        int.TryParse(Environment.GetEnvironmentVariable("PHALANX_ATTACK_ROUNDS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : usual;

    [Fact]
    public void A_writer_killed_while_it_saves_leaves_its_last_whole_save()
    {
        // One file serves all rounds, so each writer carries on from the generation the last one
        // left, and lastSeen must never go down.
        var path = Path.Combine(dir.FullName, "prefs.db");
        var random = new Random(20261227);
        int rounds = Rounds(12), faults = 0;
        long lastSeen = 0;
        for (int round = 0; round < rounds; round++)
        {
            using var writer = StartWriter(path);
            var printed = new List<long>();
            // Runs on another thread while the loop below polls, hence the lock around the list.
            // The prefix is six characters long, so "saved 17" yields 17.
            writer.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line && line.StartsWith("saved ", StringComparison.Ordinal))
                    lock (printed) printed.Add(long.Parse(line[6..], CultureInfo.InvariantCulture));
            };
            writer.BeginOutputReadLine();
            // Killed at a moment of its own choosing once it saves: inside a commit as often as between two.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < until && !writer.HasExited)
            {
                lock (printed) if (printed.Count > 0) break;
                Thread.Sleep(5);
            }
            // Standard error is read only after the writer has exited; on a running process
            // ReadToEnd would wait for it to end.
            if (writer.HasExited) Assert.Fail("the writer stopped by itself: " + writer.StandardError.ReadToEnd());
            Thread.Sleep(random.Next(0, 120));
            writer.Kill();
            // Without a timeout this also waits for the redirected output to be fully handled, so
            // the last printed generation is in the list before it is read.
            writer.WaitForExit();
            long confirmed;
            lock (printed) confirmed = printed.Count > 0 ? printed[^1] : 0;

            // Opening is the recovery under test: SQLite rolls back a transaction cut off by the
            // kill when the file is next opened.
            using var store = new SqlitePreferenceStore(path);
            long generation = store.GetInt("generation");
            // The generation may be ahead of the printed one, since a kill can fall between commit
            // and print: after "saved 17", 18 is fine and 16 is a lost save. Every key must carry
            // that same generation; the "p" ends the number, so 1 does not match a value starting
            // with "12p".
            bool whole = store.SetAsidePath == null
                         && generation >= confirmed && generation >= lastSeen
                         && Enumerable.Range(0, Keys).All(k => store.GetString("key" + k).StartsWith(generation + "p", StringComparison.Ordinal));
            if (!whole) faults++;
            Assert.True(whole, $"round {round}: generation {generation} after {confirmed} was confirmed, set aside: {store.SetAsidePath}");
            lastSeen = generation;
        }
        output.WriteLine($"kill during save: {rounds} kills, {faults} faults, last generation {lastSeen}, nothing lost");
    }

    /// <summary>
    /// Starts the test assembly itself as a program with the store-writer command.
    /// DOTNET_HOST_PATH, when set, names the dotnet to use, and ArgumentList keeps a path with
    /// spaces in one piece. Redirecting output requires UseShellExecute to be false.
    /// </summary>
    private static Process StartWriter(string path)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Phalanx.Host.Tests.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(StoreWriterProgram.Command);
        psi.ArgumentList.Add(path);
        return Process.Start(psi)!;
    }

    public static TheoryData<string> Damage => new(StoreDamage.Kinds);

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_store_is_set_aside_whole_and_play_saves_into_a_fresh_one(string damage)
    {
        var path = Path.Combine(dir.FullName, "prefs.db");
        StoreDamage.Write(path, damage);
        // Read before the store opens, since opening moves the file away and puts a fresh one at
        // this path.
        var damaged = File.ReadAllBytes(path);
        using (var store = new SqlitePreferenceStore(path))
        {
            Assert.NotNull(store.SetAsidePath);
            Assert.Equal(damaged, File.ReadAllBytes(store.SetAsidePath!));
            store.SetInt("after", 1);
            store.Save();
        }
        using var again = new SqlitePreferenceStore(path);
        Assert.Null(again.SetAsidePath);
        Assert.Equal(1, again.GetInt("after"));
    }

    /// <summary>
    /// Bytes flipped anywhere in a small store: the file is set aside, or it opens with a sound structure that takes
    /// the next save and reads it back. A flip inside a stored value leaves a sound file with another value, which
    /// no check of SQLite's can see; those are counted, not failed.
    /// </summary>
    [Fact]
    public void A_store_with_flipped_bytes_is_set_aside_or_opens_sound()
    {
        var clean = Path.Combine(dir.FullName, "clean.db");
        using (var store = new SqlitePreferenceStore(clean))
        {
            for (int i = 0; i < StoreDamage.Keys; i++) store.SetInt(StoreDamage.KeyOf(i), i);
            store.Save();
        }
        var original = File.ReadAllBytes(clean);
        // The fixed seed makes the same files on each run, and a larger round count begins with
        // those same files.
        var random = new Random(1227);
        int files = Rounds(200), setAside = 0, whole = 0, valueChanged = 0, broken = 0;
        for (int n = 0; n < files; n++)
        {
            var path = Path.Combine(dir.FullName, $"flipped-{n}.db");
            var bytes = (byte[])original.Clone();
            // One to five single-bit flips. Two may hit the same bit and cancel out, so an
            // unchanged file is possible and counts as whole.
            for (int f = random.Next(1, 6); f > 0; f--) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
            File.WriteAllBytes(path, bytes);
            try
            {
                using (var store = new SqlitePreferenceStore(path))
                {
                    // The continue still disposes the store. A file set aside is an accepted
                    // result and needs no further check.
                    if (store.SetAsidePath != null) { setAside++; continue; }
                    // The fallback -1 lies outside the stored range of 0 to 59, so a key that
                    // cannot be found also counts as a changed value.
                    var values = Enumerable.Range(0, StoreDamage.Keys).Select(i => store.GetInt(StoreDamage.KeyOf(i), -1)).ToArray();
                    if (values.SequenceEqual(Enumerable.Range(0, StoreDamage.Keys))) whole++; else valueChanged++;
                    // What opened takes the next save and gives it back whole.
                    for (int i = 0; i < StoreDamage.Keys; i++) store.SetInt(StoreDamage.KeyOf(i), 1000 + i);
                    store.Save();
                }
                using var reopened = new SqlitePreferenceStore(path);
                bool sound = reopened.SetAsidePath == null
                             && Enumerable.Range(0, StoreDamage.Keys).All(i => reopened.GetInt(StoreDamage.KeyOf(i), -1) == 1000 + i);
                if (!sound)
                {
                    broken++;
                    output.WriteLine($"file {n}: opened, but its next save did not read back whole");
                }
            }
            catch (PreferenceStoreException e)
            {
                // Reached when opening or saving throws. The file may already be counted as whole
                // or changed, so the four counts can add up to more than the number of files.
                broken++;
                output.WriteLine($"file {n}: opened, but cannot save ({e.Fault}): {e.Message}");
            }
        }
        output.WriteLine($"flipped bytes: {files} files, {setAside} set aside, {whole} read whole, {valueChanged} with a flipped value, {broken} broken");
        // Checked after the loop, so the output lists every broken file instead of stopping at the
        // first.
        Assert.Equal(0, broken);
    }
}
