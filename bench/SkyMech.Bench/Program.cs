using BenchmarkDotNet.Running;

namespace SkyMech.Bench;

/// <summary>
/// dotnet run -c Release --project bench/SkyMech.Bench -- micro [BenchmarkDotNet args]
/// dotnet run -c Release --project bench/SkyMech.Bench -- alloc
/// dotnet run -c Release --project bench/SkyMech.Bench -- missions [LEVEL...] [--trace]
/// dotnet run -c Release --project bench/SkyMech.Bench -- gunners
/// dotnet run -c Release --project bench/SkyMech.Bench -- collision
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/SkyMech.Bench -- frame
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/SkyMech.Bench -- frame-level [N] [--breakdown] [--jet] [--incident]
/// dotnet run -c Release --project bench/SkyMech.Bench -- startup
/// dotnet run -c Release --project bench/SkyMech.Bench -- diff A.png B.png [threshold]
/// dotnet run -c Release --project bench/SkyMech.Bench -- store-kill [trials] [seed]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "micro";
        string[] rest = args.Length > 0 ? args[1..] : Array.Empty<string>();
        switch (mode)
        {
            case "micro":
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(rest.Length > 0 ? rest : new[] { "--filter", "*" });
                return 0;
            case "alloc":
                return AllocationReport.Run();
            case "missions":
                return MissionHarness.Run(rest);
            case "gunners":
                return GunnerScaling.Run();
            case "collision":
                return CollisionHarness.Run();
            case "frame":
                return FrameHarness.Run();
            case "frame-level":
                return LevelFrameHarness.Run(rest);
            case "startup":
                return StartupHarness.Run();
            case "store-kill":
                return StoreKillHarness.Run(rest);
            case StoreKillHarness.WriterMode:
                return StoreKillHarness.Writer(rest);
            case "diff":
                return ImageDiff.Run(rest);
            default:
                Console.Error.WriteLine("usage: SkyMech.Bench micro|alloc|missions [N...] [--trace]|gunners|collision|frame|frame-level [N] [--breakdown] [--pause] [--jet] [--incident]|startup|diff A B [args]");
                return 2;
        }
    }
}
