// One serial collection for every test class that does not name one: the engine keeps one current runtime (time,
// scenes, input) per process, so tests that step frames must not run side by side. Classes that only drive the
// program as their own processes opt in to running beside it with a collection of their own (see TestCollections).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
// These sources are built once per shard of tests/TestShards.props; each build finds only its shard's classes, so the
// shards run as processes side by side and every class runs in exactly one.
[assembly: TestFramework("Trazul.Testing.ShardedTestFramework", "Trazul.Testing")]
