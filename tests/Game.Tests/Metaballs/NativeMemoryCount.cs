namespace Gloop.Tests.Metaballs;

/// <summary>Tests that read process-wide state (the live native-buffer count, the colour table) run in this collection, apart from the parallel ones.</summary>
[CollectionDefinition(nameof(NativeMemoryCount), DisableParallelization = true)]
public sealed class NativeMemoryCount;
