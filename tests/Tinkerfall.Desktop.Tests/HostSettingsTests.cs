using Tinkerfall.Desktop.Commands;
using Tinkerfall.Desktop.Host;

namespace Tinkerfall.Desktop.Tests;

public sealed class HostSettingsTests
{
    [Theory]
    [InlineData(0, 60)]
    [InlineData(30, 30)]
    [InlineData(60, 60)]
    [InlineData(120, 120)]
    [InlineData(-1, null)]
    [InlineData(45, 60)]
    [InlineData(int.MaxValue, 60)]
    public void The_frame_cap_preference_reads_as_one_of_the_offered_rates(int preference, int? fps) =>
        Assert.Equal(fps, VideoSettings.FrameCap(preference));

    [Theory]
    [InlineData(VideoSettings.MsaaAuto, null, true, false)]
    [InlineData(VideoSettings.MsaaAuto, null, false, true)]
    [InlineData(VideoSettings.MsaaAuto, true, false, false)]
    [InlineData(VideoSettings.MsaaAuto, false, true, true)]
    [InlineData(VideoSettings.MsaaOn, true, true, true)]
    [InlineData(VideoSettings.MsaaOff, false, false, false)]
    [InlineData(7, false, false, true)]
    public void Multisampling_follows_the_choice_then_the_renderer_seen_then_the_guess(int preference, bool? softwareLastTime, bool guess, bool wanted) =>
        Assert.Equal(wanted, VideoSettings.WantsMsaa(preference, softwareLastTime, guess));

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits), GL 4.5 (Core Profile) Mesa 22.3.6", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2), GL 4.6", false)]
    [InlineData("Apple M2, GL 4.1 Metal", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void Software_renderers_are_told_by_name(string renderer, bool software) =>
        Assert.Equal(software, VideoSettings.IsSoftware(renderer));

    [Fact]
    public void A_preference_is_read_before_the_game_starts_and_bad_lines_are_passed_over()
    {
        var home = Directory.CreateTempSubdirectory("tinkerfall-peek-").FullName;
        try
        {
            Assert.Equal(0, VideoSettings.PeekPreference(home, "Msaa"));
            File.WriteAllText(Path.Combine(home, "prefs.txt"), "Language=1\nMsaaX=3\nMsaa=oops\n Msaa = 2 \nFrameCap=120\n");
            Assert.Equal(2, VideoSettings.PeekPreference(home, "Msaa"));
            Assert.Equal(120, VideoSettings.PeekPreference(home, "FrameCap"));
            Assert.Equal(0, VideoSettings.PeekPreference(home, "Sound"));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("", "", true, false)]
    [InlineData(":0", null, true, true)]
    [InlineData(null, "wayland-0", true, true)]
    [InlineData(null, null, false, true)]
    public void A_window_needs_a_named_display_only_where_the_system_asks_for_one(string? display, string? wayland, bool needsNamed, bool named)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(named, Display.Named(k => env.GetValueOrDefault(k), needsNamed));
    }

    [Fact]
    public void Help_for_a_command_shows_only_that_command()
    {
        var shot = CommandLine.UsageOf("shot");
        Assert.StartsWith("tinkerfall shot", shot);
        Assert.DoesNotContain("tinkerfall verify", shot);
        Assert.Contains("--catalogue", shot);
        var play = CommandLine.UsageOf("play");
        Assert.Contains("tinkerfall --frames N", play);
        Assert.Contains("tinkerfall --version", play);
        Assert.DoesNotContain("tinkerfall shot", play);
        Assert.Equal(CommandLine.Usage, CommandLine.UsageOf("no-such-command"));
    }

    [Theory]
    [InlineData(new[] { "-h" }, "play")]
    [InlineData(new[] { "shot", "-h" }, "shot")]
    [InlineData(new[] { "verify", "--help" }, "verify")]
    public void Short_and_long_help_ask_for_the_same_thing(string[] args, string command)
    {
        var line = CommandLine.Parse(args);
        Assert.True(line.Flag("--help"));
        Assert.Equal(command, line.Command);
    }

    [Fact]
    public void The_version_comes_from_the_build_without_source_control_details()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?$", DesktopLog.Version);
        Assert.True(CommandLine.Parse(["--version"]).Flag("--version"));
    }
}
