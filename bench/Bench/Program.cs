using Avtopark.Bench.Frame;

// Each benchmark is chosen by its first argument; the rest of the arguments are its own.
return args.Length == 0 ? Usage() : args[0] switch
{
    "frame" => FrameBench.Run(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    System.Console.Error.WriteLine("usage: Bench frame [--frames N] [--meshes N]");
    return 2;
}
