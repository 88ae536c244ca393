namespace Gloop.Tests.Collections;

/// <summary>Tests that compare the process-wide live-buffer count run apart from the parallel tests, which allocate too.</summary>
[CollectionDefinition(nameof(NativeMemoryCountCollection), DisableParallelization = true)]
public sealed class NativeMemoryCountCollection;
