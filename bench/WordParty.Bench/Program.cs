/*
 * Hands the command line to BenchmarkDotNet's switcher, which selects and runs this assembly's
 * benchmarks.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(WordParty.Bench.StoreBenchmarks).Assembly).Run(args);
