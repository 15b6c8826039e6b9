/*
 * Lets the command line choose which of this assembly's benchmarks run.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Dwellton.Benchmarks.StateMachineBenchmarks).Assembly).Run(args);
