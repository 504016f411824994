// The engine keeps one current runtime (time, scenes, input); tests that step frames must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
