using BenchmarkDotNet.Running;

namespace SkyMech.Bench;

/// <summary>
/// dotnet run -c Release --project bench/SkyMech.Bench -- micro [BenchmarkDotNet args]
/// dotnet run -c Release --project bench/SkyMech.Bench -- alloc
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
            default:
                Console.Error.WriteLine("usage: SkyMech.Bench micro|alloc [args]");
                return 2;
        }
    }
}
