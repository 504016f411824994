// One serial collection for every test class that does not name one: the engine keeps one current runtime (time,
// scenes, input) per process, so tests that step frames must not run side by side. Classes that only drive the
// program as their own processes opt in to running beside it with a collection of their own (see TestCollections).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
