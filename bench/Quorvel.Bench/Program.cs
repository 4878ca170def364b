/*
 * Runs the ratio report for --ratios, otherwise hands the arguments to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

if (args.Contains("--ratios")) return Quorvel.Bench.Ratios.RatioReport.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
