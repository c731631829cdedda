// The engine keeps one current instance and the game's singletons are class-wide, as the game
// expects on a device; tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
