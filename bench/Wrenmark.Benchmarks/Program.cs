/*
 * Runs the allocation report when the first argument is "allocations", and otherwise hands the
 * arguments to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using Wrenmark.Benchmarks;

if (args is ["allocations", ..]) return await MainSceneAllocations.RunAsync();
BenchmarkSwitcher.FromAssembly(typeof(MainSceneAllocations).Assembly).Run(args);
return 0;
