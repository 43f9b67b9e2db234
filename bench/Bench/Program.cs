using BenchmarkDotNet.Running;
using Bench.Data;
using Bench.Tables;

// "plain <name>" runs a quick single-shot measurement without BenchmarkDotNet.
if (args is ["plain", "tables", ..])
{
    TablePlainRun.Run(25_000);
    return 0;
}

// "plain physics [scene.json ...]" replays the scenes under bench/scenes (or those given).
if (args is ["plain", "physics", ..])
{
    return Bench.Physics.BoardReplay.Run(args[2..]);
}

if (args is ["plain", "inven", ..])
{
    InvenPlainRun.Run(2_000);
    return 0;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
