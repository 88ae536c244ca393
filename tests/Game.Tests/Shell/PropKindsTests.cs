/*
 * Checks that the PropKinds table has one row for each PropKind value: a missing or doubled row
 * breaks the sorted comparison, and an undefined value such as 99 must throw.
 */
using Gloop.Gameplay.LevelData;
using Gloop.Shell;

namespace Gloop.Tests.Shell;

public sealed class PropKindsTests
{
    [Fact]
    public void EveryKindALevelFileCanNameHasExactlyOneRow()
    {
        Assert.Equal(Enum.GetValues<PropKind>(), PropKinds.Rows.Select(r => r.Kind).Order());
        Assert.All(Enum.GetValues<PropKind>(), k => Assert.Equal(k, PropKinds.Of(k).Kind));
    }

    [Fact]
    public void AKindWithoutARowIsRefusedInsteadOfShowingAnotherProp() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => PropKinds.Of((PropKind)99));
}
