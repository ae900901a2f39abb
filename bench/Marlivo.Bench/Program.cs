/*
 * Picks the benchmark named by the first argument and returns its result as the exit code. The
 * full argument list is passed on, mode name included, so options are searched for by name. The
 * child modes are started by the benches themselves, not by a user.
 */
using Marlivo.Bench;

var mode = args.Length > 0 ? args[0] : "";
switch (mode)
{
    case "frames":
        return FramesBench.Run(args);
    case "window":
        return WindowBench.Run(args);
    case "storage":
        return StorageBench.Run(args);
    case "idle":
        return IdleBench.Run(args);
    case "startup":
        return StartupBench.Run(args);
    case StartupBench.BareWindowChild:
        return StartupBench.BareWindow();
    case "memory":
        return MemoryBench.Run(args);
    case "kill":
        return KillBench.Run(args);
    case "server":
        return await ServerBench.RunAsync(args);
    case "matches":
        return await MatchesBench.RunAsync(args);
    case MatchesBench.EchoChild:
        return await MatchesBench.EchoServerAsync(args);
    case MatchesBench.ClientChild:
        return await MatchesBench.ClientsAsync();
    default:
        Console.WriteLine("usage: Marlivo.Bench frames | window | storage | server | matches [--matches N] [--client-processes N] | idle | startup [--published DIR] | memory [--runs N] [--published DIR] | kill [--kills N] [--seed S] [--max-wait-ms MS] [--classic] [--keep] | kill --crash-points [--actions a,b] [--seed S] [--keep]");
        // Asking for help, or giving no mode, succeeds. An unknown mode returns 2.
        return mode is "" or "--help" or "-h" ? 0 : 2;
}
