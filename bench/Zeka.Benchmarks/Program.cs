/*
 * Hands the command line to BenchmarkDotNet's switcher, which runs the chosen benchmarks of this
 * assembly.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Zeka.Benchmarks.WorldFrameBenchmarks).Assembly).Run(args);
