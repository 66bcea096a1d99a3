/*
 * Runs the bench named by the first argument and returns its result as the exit code; each
 * receives the whole array, so its own options start at index 1.
 */
using BenchmarkDotNet.Running;
using Pulp.Bench;

if (args.Length > 0 && args[0] == "showcase")
{
    return ShowcaseWindowBench.Run(args);
}

if (args.Length > 0 && args[0] == "arcade")
{
    return ArcadeWindowBench.Run(args);
}

// ArcadeWindowBench.Run starts this same executable with this word, so both spellings must match.
if (args.Length > 0 && args[0] == "arcade-one")
{
    return ArcadeWindowBench.RunOne(args);
}

if (args.Length > 0 && args[0] == "shaded")
{
    return ShadedPixelsBench.Run(args);
}

if (args.Length > 0 && args[0] == "settled-check")
{
    return SettledQuadsCheck.Run(args);
}

if (args.Length > 0 && args[0] == "pacing")
{
    return PacingWindowBench.Run(args);
}

if (args.Length > 0 && args[0] == "swarm")
{
    return SwarmWindowBench.Run(args);
}

if (args.Length > 0 && args[0] == "replays")
{
    return ReplayBench.Run(args);
}

if (args.Length > 0 && args[0] == "text")
{
    return TextWindowBench.Run(args);
}

// Any other arguments go to BenchmarkDotNet; the type only locates the assembly to search.
BenchmarkSwitcher.FromAssembly(typeof(ShowcaseWindowBench).Assembly).Run(args);
return 0;
