// The game's singletons (GameManager.instance and the others) are static, so scenes built by
// different tests must not run at the same time: every test shares one collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
