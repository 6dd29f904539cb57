namespace Tinkerfall.Platform.Tests.Animation;

public sealed class ShippedAnimationTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        var folder = Path.Combine(ContentFiles.Locate(), "animations");
        if (Directory.Exists(folder))
            foreach (var f in Directory.GetFiles(folder, "*.json").Order()) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_shipped_animation_file_reads_cleanly(string name)
    {
        var set = AnimationSystem.Read(new ContentFiles(ContentFiles.Locate()), name);
        Assert.NotEmpty(set.States);
        foreach (var s in set.States) Assert.True(s.Duration >= 0, $"{name}: state '{s.Name}'");
    }
}
