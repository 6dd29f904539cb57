using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tinkerfall.Bench.Frames;
using Tinkerfall.Bench.Harness;

namespace Tinkerfall.Bench.Suite;

/// <summary>bench/results.json: the machine, the goals, and every figure of the table with its percentiles.</summary>
public static class SuiteJson
{
    public static void Write(SuiteResults r, string file)
    {
        var root = new JsonObject
        {
            ["machine"] = new JsonObject
            {
                ["os"] = RuntimeInformation.OSDescription,
                ["cores"] = Environment.ProcessorCount,
                ["runtime"] = RuntimeInformation.FrameworkDescription,
                ["measuredUtc"] = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture),
            },
            ["goals"] = new JsonArray(r.Goals().Select(g => (JsonNode)new JsonObject
            {
                ["goal"] = g.Name,
                ["target"] = g.Target,
                ["value"] = Num(g.Value),
                ["unit"] = g.Unit,
                ["met"] = g.Met,
                ["where"] = g.Where,
            }).ToArray()),
            ["frames"] = new JsonArray(r.Frames.Select(f => (JsonNode)new JsonObject
            {
                ["scene"] = f.Scene,
                ["engineBodies"] = f.Bodies,
                ["engineJoints"] = f.Joints,
                ["note"] = f.Note,
                ["stretches"] = new JsonArray(new[] { f.Start, f.Play, f.Won }.Where(p => p is not null).Select(p => (JsonNode)Stretch(p!)).ToArray()),
            }).ToArray()),
            ["loads"] = new JsonArray(r.Loads.Select(l => (JsonNode)new JsonObject
            {
                ["scene"] = l.Scene,
                ["firstMs"] = Num(l.FirstMs),
                ["medianMs"] = Num(l.Ms.Median),
                ["maxMs"] = Num(l.Ms.Max),
                ["asyncFrames"] = l.AsyncFrames,
                ["note"] = l.Note,
            }).ToArray()),
            ["startup"] = r.Startup is not { } s ? null : new JsonObject
            {
                ["firstStartMs"] = Num(s.ColdMs),
                ["laterStartsMedianMs"] = Num(s.WarmMs.Median),
                ["laterStartsMs"] = Values(s.WarmMs),
                ["childClockFirstMs"] = Num(s.ChildColdMs),
                ["childClockLaterMedianMs"] = Num(s.ChildWarmMs.Median),
                ["bake"] = s.BakeLine,
                ["homeBytesAfterFirstStart"] = s.HomeBytesAfterFirst,
                ["note"] = s.Note,
            },
            ["citizen"] = r.Citizen is not { } ci ? null : new JsonObject
            {
                ["menu"] = Stretch(ci.Menu),
                ["busiestSubLevel"] = Stretch(ci.Busiest),
                ["note"] = ci.Note,
            },
            ["verify"] = r.Verify is not { } v ? null : new JsonObject
            {
                ["subLevels"] = v.SubLevels,
                ["passed"] = v.Passed,
                ["gameSeconds"] = Num(v.GameSeconds),
                ["wallSeconds"] = Num(v.WallSeconds),
                ["gameSecondsPerWallSecond"] = Num(v.GameSecondsPerWallSecond),
                ["cliWallSeconds"] = Num(v.CliWallSeconds),
                ["note"] = v.Note,
            },
            ["drawing"] = new JsonObject
            {
                ["note"] = r.DrawNote,
                ["drawablesWhilePlacing"] = new JsonObject(r.Drawables.Select(d => KeyValuePair.Create(d.Scene, (JsonNode?)d.Items))),
                ["measured"] = new JsonArray(r.Draw.Select(d => (JsonNode)new JsonObject
                {
                    ["scene"] = d.Scene,
                    ["stretch"] = d.Stretch,
                    ["frames"] = d.BuildUs.Count,
                    ["submitMedianUs"] = Num(d.BuildUs.Median),
                    ["submitP99Us"] = Num(d.BuildUs.P99),
                    ["windowFrameMedianUs"] = Num(d.FrameUs.Median),
                    ["drawCallsMedian"] = Num(d.DrawCalls.Median),
                    ["drawCallsMax"] = Num(d.DrawCalls.Max),
                }).ToArray()),
            },
            ["menuUi"] = r.MenuUi is not { } mu ? null : new JsonObject
            {
                ["uiUsPerFrame"] = Num(mu.UiMicrosPerFrame),
                ["frameMedianUs"] = Num(mu.FrameMicrosMedian),
                ["partsUsPerFrame"] = new JsonObject(mu.Parts.Select(kv => KeyValuePair.Create(kv.Key, Num(kv.Value)))),
            },
            ["physicsScaling"] = new JsonArray(r.Scaling.Select(row => (JsonNode)new JsonObject
            {
                ["bodies"] = row.Bodies,
                ["awakePlatformUs"] = Num(row.AwakePlatformUs),
                ["awakeEngineInPlatformUs"] = Num(row.AwakeEngineUs),
                ["awakeBareEngineUs"] = Num(row.AwakeRawUs),
                ["awakeRatio"] = Num(row.AwakeRatio),
                ["restPlatformUs"] = Num(row.RestPlatformUs),
                ["restEngineInPlatformUs"] = Num(row.RestEngineUs),
                ["restBareEngineUs"] = Num(row.RestRawUs),
                ["restOwnOverEngine"] = Num(row.RestRatio),
            }).ToArray()),
            ["physicsMicro"] = r.Physics is not { } ph ? null : new JsonObject
            {
                ["platformUsPerStep"] = Num(ph.PlatformNs / 1000),
                ["engineUsPerStep"] = Num(ph.RawNs / 1000),
                ["wrapperOnlyUsPerStep"] = Num(ph.WrapperNs / 1000),
                ["ratio"] = Num(ph.Ratio),
                ["platformBytesPerStep"] = Num(ph.PlatformBytes),
                ["engineBytesPerStep"] = Num(ph.RawBytes),
            },
        };
        File.WriteAllText(file, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    private static JsonObject Stretch(FramePhase p) => new()
    {
        ["stretch"] = p.Name,
        ["frames"] = p.Micros.Count,
        ["gameSeconds"] = Num(p.GameSeconds),
        ["stepsPerFrame"] = Num(p.StepsPerFrame),
        ["medianUs"] = Num(p.Micros.Median),
        ["p99Us"] = Num(p.Micros.P99),
        ["maxUs"] = Num(p.Micros.Max),
        ["inGameEngineMedianUs"] = Num(p.EngineMicros.Median),
        ["ratioToInGameEngine"] = Num(p.InGameRatio),
        ["rawEngineMedianUs"] = Num(p.RawMicros.Median),
        ["ratioToRawEngine"] = Num(p.Ratio),
        ["rawCopyDiffers"] = new JsonArray(p.RawDiffers.Select(d => (JsonNode?)JsonValue.Create(d)).ToArray()),
        ["bytesPerFrame"] = Num(p.Bytes.Mean),
        ["bytesPerFrameMedian"] = Num(p.Bytes.Median),
        ["engineStepBytesPerFrame"] = Num(p.EngineBytes.Mean),
        ["rawEngineBytesPerFrame"] = Num(p.RawBytes.Mean),
        ["ownBytesPerFrame"] = Num(p.OwnBytesPerFrame),
        ["ownBytesPerFrameP95"] = Num(p.SteadyOwnBytes),
        ["framesAllocatingOwnBytes"] = p.AllocatingFrames,
        ["partsUsPerFrame"] = new JsonObject(p.Parts.Select(kv => KeyValuePair.Create(kv.Key, Num(kv.Value)))),
        ["gen0"] = p.Gen0,
        ["gen1"] = p.Gen1,
    };

    private static JsonNode? Num(double? v) => v is { } x && double.IsFinite(x) ? JsonValue.Create(Math.Round(x, 3)) : null;

    private static JsonArray Values(Samples s) => new(s.Values.Select(v => (JsonNode?)JsonValue.Create(Math.Round(v, 1))).ToArray());

    private static JsonObject? Stretch(Desktop.IdleStretch? s) => s is null ? null : new JsonObject
    {
        ["scene"] = s.Scene,
        ["cpuCores"] = Num(s.CpuCores),
        ["rssMb"] = Num(s.RssMb),
        ["privateMb"] = Num(s.PrivateMb),
        ["peakRssMb"] = Num(s.PeakRssMb),
        ["managedMb"] = Num(s.ManagedMb),
        ["gcCommittedMb"] = Num(s.GcCommittedMb),
        ["frames"] = s.Frames,
        ["drawnFrames"] = s.Drawn,
        ["seconds"] = Num(s.Seconds),
    };
}
