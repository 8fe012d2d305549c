// Hosts are opened one at a time (the current host context is the process's), so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

[assembly: Lanternfall.Game.Tests.FreshHostContext]
