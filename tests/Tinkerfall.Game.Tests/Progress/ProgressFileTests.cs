using System.Text;
using SimpleXOREncryption;
using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Progress;

/// <summary>The bytes of the progress files through a whole life: first start, wins, restarts, odd line ends.</summary>
public sealed class ProgressFileTests : IDisposable
{
    private readonly GameContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>Starts the game on the "progress" scene and runs <paramref name="play"/> inside it.</summary>
    private void Run(Action<LevelManager> play)
    {
        using var game = _content.Game();
        game.Load("progress");
        game.Frame();
        game.With(() => play(LevelManager.s!));
    }

    private static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    [Fact]
    public void First_start_writes_the_initial_lines_with_crlf_between_and_nothing_after_the_last()
    {
        _content.ManagerScene(levels: [("level1.dat", 4), ("level2.dat", 1)]);
        Run(m =>
        {
            Assert.Equal(0, m.levels[0].totalCollectedStars);
            Assert.Equal(["1 0", "0 0", "0 0", "0 0"], m.levels[0].levelDB);
            Assert.Equal(0, m.getTotalCollectedStars());
        });
        Assert.Equal(Ascii("1 0\r\n0 0\r\n0 0\r\n0 0"), _content.Bytes("level1.dat"));
        Assert.Equal(Ascii("1 0"), _content.Bytes("level2.dat"));
    }

    [Fact]
    public void A_win_with_two_stars_records_them_unlocks_the_next_and_a_repeat_that_is_no_better_still_rewrites_the_file()
    {
        _content.ManagerScene(levels: [("level1.dat", 4)]);
        Run(m =>
        {
            var level = m.levels[0];
            level.updateStars(0, 2);
            level.unlock(1);
            Assert.Equal(Ascii("1 2\r\n1 0\r\n0 0\r\n0 0"), _content.Bytes("level1.dat"));
            Assert.Equal(2, level.totalCollectedStars);

            // Scribble on the file: the next win must write the record back whole, unchanged by a result no better.
            File.WriteAllText(_content.HomeFile("level1.dat"), "scribble");
            foreach (var stars in new[] { 1, 2 })
            {
                level.updateStars(0, stars);
                level.unlock(1);
                Assert.Equal(Ascii("1 2\r\n1 0\r\n0 0\r\n0 0"), _content.Bytes("level1.dat"));
            }
            Assert.Equal(2, level.totalCollectedStars);
        });
    }

    [Fact]
    public void A_better_result_raises_the_total_by_the_difference_a_worse_one_changes_nothing_and_a_restart_reads_the_same_total()
    {
        _content.ManagerScene(levels: [("level1.dat", 3), ("level2.dat", 2)]);
        Run(m =>
        {
            var level = m.levels[0];
            level.updateStars(0, 1);
            level.unlock(1);
            Assert.Equal(1, level.totalCollectedStars);
            level.updateStars(0, 3);
            level.unlock(1);
            Assert.Equal(3, level.totalCollectedStars);
            level.updateStars(0, 2);
            level.unlock(1);
            Assert.Equal(3, level.totalCollectedStars);
            // The last sub-level: nothing to unlock, but the new best must reach the file at once.
            level.updateStars(2, 2);
            level.unlock(3);
            Assert.Equal(5, level.totalCollectedStars);
        });
        Assert.Equal(Ascii("1 3\r\n1 0\r\n1 2"), _content.Bytes("level1.dat"));
        Run(m =>
        {
            Assert.Equal(5, m.levels[0].totalCollectedStars);
            Assert.Equal(0, m.levels[1].totalCollectedStars);
            Assert.Equal(5, m.getTotalCollectedStars());
            Assert.Equal(0, m.selectedLevel);
        });
    }

    [Theory]
    [InlineData("1 3\r\n1 0\r\r\n0 0")]
    [InlineData("1 3\r\r\r\n1 0\n0 0")]
    [InlineData("1 3\r\n1 0\r\n0 0\r")]
    [InlineData("1 3\r\r\n1 0\r\n0 0\r\r")]
    public void Lines_ending_in_one_or_more_carriage_returns_read_as_the_same_lines_and_are_written_back_with_crlf(string onDisk)
    {
        File.WriteAllText(_content.HomeFile("level1.dat"), onDisk);
        _content.ManagerScene(levels: [("level1.dat", 3)]);
        Run(m =>
        {
            var level = m.levels[0];
            Assert.Equal(["1 3", "1 0", "0 0"], level.levelDB);
            Assert.Equal(3, level.totalCollectedStars);
            level.updateStars(1, 1);
            level.unlock(2);
        });
        Assert.Equal(Ascii("1 3\r\n1 1\r\n1 0"), _content.Bytes("level1.dat"));
        Assert.False(File.Exists(_content.HomeFile("level1.dat.bad")));
    }

    public static TheoryData<byte[]> MarkedFiles() => new()
    {
        Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("1 2\r\n1 0\r\n0 0")).ToArray(),
        Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("1 2\r\n1 0\r\n0 0")).ToArray(),
        Encoding.BigEndianUnicode.GetPreamble().Concat(Encoding.BigEndianUnicode.GetBytes("1 2\r\n1 0\r\n0 0")).ToArray(),
    };

    [Theory]
    [MemberData(nameof(MarkedFiles))]
    public void A_byte_order_mark_picks_the_encoding_and_the_next_write_is_plain_utf8(byte[] onDisk)
    {
        File.WriteAllBytes(_content.HomeFile("level1.dat"), onDisk);
        _content.ManagerScene(levels: [("level1.dat", 3)]);
        Run(m =>
        {
            Assert.Equal(["1 2", "1 0", "0 0"], m.levels[0].levelDB);
            m.levels[0].unlock(2);
        });
        Assert.Equal(Ascii("1 2\r\n1 0\r\n1 0"), _content.Bytes("level1.dat"));
    }

    [Fact]
    public void A_file_with_fewer_lines_than_sub_levels_is_used_as_it_is_and_unlock_past_its_end_opens_nothing_but_writes()
    {
        File.WriteAllText(_content.HomeFile("level1.dat"), "1 1\r\n0 0");
        _content.ManagerScene(levels: [("level1.dat", 5)]);
        Run(m =>
        {
            var level = m.levels[0];
            Assert.Equal(["1 1", "0 0"], level.levelDB);
            level.updateStars(1, 2);
            level.unlock(2);
            level.updateStars(4, 3);
            Assert.Equal(["1 1", "1 2"], level.levelDB);
            Assert.Equal(3, level.totalCollectedStars);
        });
        Assert.Equal(Ascii("1 1\r\n1 2"), _content.Bytes("level1.dat"));
    }

    [Fact]
    public void Unlock_never_locks_nor_clears_and_indices_outside_the_record_change_nothing()
    {
        _content.ManagerScene(levels: [("level1.dat", 3)]);
        Run(m =>
        {
            var level = m.levels[0];
            level.updateStars(0, 3);
            level.unlock(0);
            level.unlock(-1);
            level.updateStars(-1, 3);
            level.updateStars(3, 3);
            level.unlock(3);
            Assert.Equal(["1 3", "0 0", "0 0"], level.levelDB);
            Assert.Equal(3, level.totalCollectedStars);
        });
        Assert.Equal(Ascii("1 3\r\n0 0\r\n0 0"), _content.Bytes("level1.dat"));
    }

    [Fact]
    public void With_clearFile_every_start_resets_every_level_to_its_initial_content()
    {
        _content.ManagerScene(levels: [("level1.dat", 2), ("level2.dat", 3)]);
        Run(m =>
        {
            m.levels[0].updateStars(0, 3);
            m.levels[0].unlock(1);
            m.levels[1].updateStars(0, 1);
            m.levels[1].unlock(1);
        });
        _content.ManagerScene(clearFile: true, levels: [("level1.dat", 2), ("level2.dat", 3)]);
        Run(m =>
        {
            Assert.Equal(0, m.getTotalCollectedStars());
            Assert.Equal(["1 0", "0 0"], m.levels[0].levelDB);
        });
        Assert.Equal(Ascii("1 0\r\n0 0"), _content.Bytes("level1.dat"));
        Assert.Equal(Ascii("1 0\r\n0 0\r\n0 0"), _content.Bytes("level2.dat"));
    }

    [Theory]
    [InlineData(EncryptorDecryptor.DEFAULT_KEY)]
    [InlineData(0x7A5A0123)]
    public void Scrambled_files_keep_the_length_xor_each_unit_with_the_low_16_bits_of_the_key_and_read_back(int key)
    {
        _content.ManagerScene(encrypted: true, key: key, levels: [("level1.dat", 4)]);
        Run(m =>
        {
            m.levels[0].updateStars(0, 2);
            m.levels[0].unlock(1);
        });
        const string plain = "1 2\r\n1 0\r\n0 0\r\n0 0";
        var stored = _content.TextOf("level1.dat");
        Assert.Equal(plain.Length, stored.Length);
        for (var i = 0; i < plain.Length; i++) Assert.Equal(plain[i] ^ (key & 0xFFFF), stored[i]);
        Assert.Equal(Encoding.UTF8.GetBytes(stored), _content.Bytes("level1.dat"));
        Run(m =>
        {
            Assert.Equal(["1 2", "1 0", "0 0", "0 0"], m.levels[0].levelDB);
            Assert.Equal(2, m.getTotalCollectedStars());
        });
    }

    [Fact]
    public void Scrambling_twice_gives_the_text_back()
    {
        var text = "1 3\r\n0 0 and anything else: \u00e9\u4e2d";
        using var game = _content.Game();
        game.With(() =>
        {
            Assert.Equal(text, EncryptorDecryptor.EncryptDecrypt(EncryptorDecryptor.EncryptDecrypt(text)));
            Assert.NotEqual(text, EncryptorDecryptor.EncryptDecrypt(text));
        });
    }

    [Theory]
    [InlineData(EncryptorDecryptor.DEFAULT_KEY, true)]
    [InlineData(0x0000, true)]
    [InlineData(0xD800, false)] // every unit a surrogate
    [InlineData(0xDC31, false)]
    [InlineData(0xFECF, false)] // '0' would become U+FEFF, read back as a byte-order mark
    [InlineData(0x1D800, false)] // only the low 16 bits count
    public void A_key_is_safe_only_if_no_plain_character_turns_into_a_surrogate_or_a_byte_order_mark(int key, bool safe) =>
        Assert.Equal(safe, EncryptorDecryptor.IsSafeKey(key));

    [Fact]
    public void An_unsafe_key_in_the_scene_data_is_refused_with_a_log_line_and_the_default_key_is_used()
    {
        _content.ManagerScene(encrypted: true, key: 0xD800, levels: [("level1.dat", 2)]);
        using var game = _content.Game();
        game.Load("progress");
        Assert.Equal(EncryptorDecryptor.DEFAULT_KEY, game.With(() => EncryptorDecryptor.key));
        Assert.Single(game.Runtime.Log.Lines, l => l.Contains("scrambleKey") && l.Contains("d800"));
        Assert.Equal(ProgressTestText.Scramble("1 0\r\n0 0", EncryptorDecryptor.DEFAULT_KEY), _content.TextOf("level1.dat"));
    }
}

internal static class ProgressTestText
{
    public static string Scramble(string plain, int key) => new(plain.Select(c => (char)(c ^ (key & 0xFFFF))).ToArray());

    public static string Quote(string line) => ProgressFormat.Quote(line);
}
