// The engine keeps process-wide state (clock, scenes, notification bus), so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

[assembly: Lanternfall.Engine.Tests.FreshHostContext]
