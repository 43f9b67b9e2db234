using BenchmarkDotNet.Running;
using Bench.Tables;

// "plain <name>" runs a quick single-shot measurement without BenchmarkDotNet.
if (args is ["plain", "tables", ..])
{
    TablePlainRun.Run(25_000);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
