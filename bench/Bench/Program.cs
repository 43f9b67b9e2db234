using BenchmarkDotNet.Running;
using Bench.Tables;

// "plain <name>" runs a quick single-shot measurement without BenchmarkDotNet.
if (args is ["plain", "tables", ..])
{
    TablePlainRun.Run(25_000);
    return;
}

if (args.Length > 0 && args[0] == "physics")
{
    return Bench.Physics.BoardReplay.Run(args[1..]);
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
