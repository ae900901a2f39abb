namespace Marlivo.Game.Tests;

/// <summary>Tests that use the running engine (Runtime.Current, static singletons) run one at a time.</summary>
[CollectionDefinition("Runtime", DisableParallelization = true)]
public sealed class RuntimeCollection;
