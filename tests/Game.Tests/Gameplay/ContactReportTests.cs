using Gloop.Engine.Settings;
using Gloop.Gameplay;

namespace Gloop.Tests.Gameplay;

/// <summary>Every contact is answered once, by the listeners of its kind, each at its step and in the game's order.</summary>
public sealed class ContactReportTests
{
    // What each step is heard after: "free" marks a step heard before the rule's own work (the
    // blob does not follow yet). Written out here, apart from the rows, as the game's order.
    [Theory]
    [InlineData(ContactKind.Absorbed, "CameraZoom(free) Progress Haptics Sound Advert")]
    [InlineData(ContactKind.ChainAbsorbed, "Progress Haptics Sound Advert CameraZoom")]
    [InlineData(ContactKind.Hurt, "CameraZoom(free) Bounce Flash Haptics Sound Shake Progress Advert")]
    [InlineData(ContactKind.FreeBlobsHurt, "Flash Bounce Haptics Sound Progress Advert CameraZoom")]
    [InlineData(ContactKind.BonusBlob, "Sound")]
    public void EachKindIsAnsweredStepByStepInTheGamesOrder(ContactKind kind, string expected)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(SettingKeys.FirstLaunch, 1); // adverts are asked for outside a first start
        using var kit = new LevelKit(TestLevels.Open("Yellow Yellow Yellow Blue", (3, 0), (5, 2), (-4, 4), (4, -5)), settings: settings, surface: false, sample: Player.CameraZoomSample, interstitialInterval: 0f);
        Player player = kit.Player;
        Blob carried = kit.Blob(0), yellow = kit.Blob(1), free = kit.Blob(2), blue = kit.Blob(3);
        player.TakeRightBlob(carried); // one blob in the tail, so a hurt costs it instead of the level

        var heard = new List<string>();
        int haptics = kit.Haptics.Requests.Count, sounds = kit.Audio.Requests.Count, adverts = kit.Interstitials, progress = 0;
        player.OnTakeBlob.AddListener(() => progress++);
        player.OnTakeWrongBlob.AddListener(() => progress++);
        foreach (ContactListener step in Enum.GetValues<ContactListener>())
        {
            // Heard after the game's own listener of the step: what that listener did shows already.
            player.Contacts.Listen(step, c =>
            {
                heard.Add(step + (c.Blob.Follow ? "" : "(free)"));
                Assert.Equal(kind, c.Kind);
                Assert.Equal(step == ContactListener.Haptics, kit.Haptics.Requests.Count == haptics + 1);
                Assert.Equal(step == ContactListener.Sound, kit.Audio.Requests.Count == sounds + 1);
                Assert.Equal(step == ContactListener.Advert, kit.Interstitials == adverts + 1);
                Assert.Equal(step == ContactListener.Progress, progress == 1);
                (haptics, sounds, adverts, progress) = (kit.Haptics.Requests.Count, kit.Audio.Requests.Count, kit.Interstitials, 0);
            });
        }

        switch (kind)
        {
            case ContactKind.Absorbed: player.TakeRightBlob(yellow); break;
            case ContactKind.ChainAbsorbed: player.TakeChainBlob(yellow, carried); break;
            case ContactKind.Hurt: player.TakeWrongBlob(blue); break;
            case ContactKind.FreeBlobsHurt: player.TakeBlobSentBy(blue, free); break;
            case ContactKind.BonusBlob: player.GetRewardBonusBlob(); break;
        }
        Assert.Equal(expected, string.Join(' ', heard));
    }

    [Theory]
    [InlineData(ContactKind.Absorbed, "SoftImpact", "GoodPop")]
    [InlineData(ContactKind.ChainAbsorbed, "LightImpact", "GoodPop")]
    [InlineData(ContactKind.Hurt, "Warning", "BadPop")]
    [InlineData(ContactKind.FreeBlobsHurt, "Warning", "BadPop")]
    [InlineData(ContactKind.BonusBlob, null, "GoodPop")]
    public void EveryKindHasItsRow(ContactKind kind, string? haptic, string sound)
    {
        ContactRow row = ContactReport.RowOf(kind);
        Assert.Equal((kind, haptic, sound), (row.Kind, row.Haptic?.ToString(), row.Sound?.ToString()));
        Assert.Equal(Enum.GetValues<ContactKind>().Length, ContactReport.Rows.Count);
    }

    [Fact]
    public void AKindWithoutARowIsRefused()
    {
        var report = new ContactReport();
        Assert.Throws<ArgumentOutOfRangeException>(() => report.Close((ContactKind)99, null!));
    }
}
