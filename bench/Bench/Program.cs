using BenchmarkDotNet.Running;
using Bench.Data;
using Bench.Tables;

// "plain <name>" runs a quick single-shot measurement without BenchmarkDotNet.
if (args is ["plain", "tables", ..])
{
    TablePlainRun.Run(25_000);
    StageBuildBench.RunPlain(25_000);
    return;
}

if (args is ["plain", "inven", ..])
{
    InvenPlainRun.Run(2_000);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
