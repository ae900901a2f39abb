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
    case "server":
        return await ServerBench.RunAsync(args);
    default:
        Console.WriteLine("usage: Marlivo.Bench frames | window | storage | server");
        return mode is "" or "--help" or "-h" ? 0 : 2;
}
