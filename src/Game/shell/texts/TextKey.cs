namespace Gloop.Shell.Texts;

/// <summary>
/// The keys of the game's texts, one constant per text, with its English text beside it. The
/// texts themselves are the tables in assets/texts (en.json holds every key); docs/texts.md
/// says how to add one. A test checks that every key here is in every table and that no table
/// holds a key that is not here.
/// </summary>
internal static class TextKey
{
    /// <summary>"Level {0}"</summary>
    public const string LevelNumber = "level.number";

    /// <summary>"Take your colour, dodge the rest!"</summary>
    public const string StartTutorialHint = "start.tutorial_hint";

    /// <summary>"Play"</summary>
    public const string StartPlay = "start.play";

    /// <summary>"Tap, drag or press any key to play"</summary>
    public const string StartPlayHint = "start.play_hint";

    /// <summary>"1 level file was skipped: details in the log"</summary>
    public const string StartLevelsSkippedOne = "start.levels_skipped_one";

    /// <summary>"1 level file was skipped: details in the terminal" (the same, while the log goes to the console only)</summary>
    public const string StartLevelsSkippedOneConsole = "start.levels_skipped_one_console";

    /// <summary>"{0} level files were skipped: details in the log"</summary>
    public const string StartLevelsSkippedMany = "start.levels_skipped_many";

    /// <summary>"{0} level files were skipped: details in the terminal"</summary>
    public const string StartLevelsSkippedManyConsole = "start.levels_skipped_many_console";

    /// <summary>"1 level file was skipped ({0} problems): details in the log"</summary>
    public const string StartLevelsSkippedOneProblems = "start.levels_skipped_one_problems";

    /// <summary>"1 level file was skipped ({0} problems): details in the terminal"</summary>
    public const string StartLevelsSkippedOneProblemsConsole = "start.levels_skipped_one_problems_console";

    /// <summary>"{0} level files were skipped ({1} problems): details in the log"</summary>
    public const string StartLevelsSkippedManyProblems = "start.levels_skipped_many_problems";

    /// <summary>"{0} level files were skipped ({1} problems): details in the terminal"</summary>
    public const string StartLevelsSkippedManyProblemsConsole = "start.levels_skipped_many_problems_console";

    /// <summary>"Progress is not saved this time: details in the log" (another copy holds the settings, or they cannot be read)</summary>
    public const string StartNotSaved = "start.not_saved";

    /// <summary>"Progress is not saved this time: details in the terminal" (the same, while the log goes to the console only)</summary>
    public const string StartNotSavedConsole = "start.not_saved_console";

    /// <summary>"No level can be played: every level file has problems.\nDetails are in the log."</summary>
    public const string StartNoLevel = "start.no_level";

    /// <summary>"No level can be played: every level file has problems.\nDetails are in the terminal."</summary>
    public const string StartNoLevelConsole = "start.no_level_console";

    /// <summary>
    /// The text that stands for <paramref name="key"/> while the log reaches the terminal only (its
    /// file could not be opened): the same words, sending the player to the terminal instead of the log.
    /// </summary>
    public static string OnConsole(string key) => key switch
    {
        StartLevelsSkippedOne => StartLevelsSkippedOneConsole,
        StartLevelsSkippedMany => StartLevelsSkippedManyConsole,
        StartLevelsSkippedOneProblems => StartLevelsSkippedOneProblemsConsole,
        StartLevelsSkippedManyProblems => StartLevelsSkippedManyProblemsConsole,
        StartNotSaved => StartNotSavedConsole,
        StartNoLevel => StartNoLevelConsole,
        _ => key,
    };

    /// <summary>"Free boost"</summary>
    public const string OffersTitle = "offers.title";

    /// <summary>"Magnet"</summary>
    public const string OffersMagnet = "offers.magnet";

    /// <summary>"Bonus blob"</summary>
    public const string OffersBonusBlob = "offers.bonus_blob";

    /// <summary>"AD"</summary>
    public const string OffersAdvertBadge = "offers.advert_badge";

    /// <summary>"Take Yellow Blob"</summary>
    public const string TutorialTakeYellow = "tutorial.take_yellow";

    /// <summary>"Take Blue Blob"</summary>
    public const string TutorialTakeBlue = "tutorial.take_blue";

    /// <summary>"Take Purple Blob"</summary>
    public const string TutorialTakePurple = "tutorial.take_purple";

    /// <summary>"Well done!"</summary>
    public const string VictoryTitle = "victory.title";

    /// <summary>"Every level done!" (the victory screen after the last level)</summary>
    public const string VictoryEveryLevel = "victory.every_level";

    /// <summary>"Next"</summary>
    public const string VictoryNext = "victory.next";

    /// <summary>"Oops!"</summary>
    public const string FailTitle = "fail.title";

    /// <summary>"A wrong colour popped you"</summary>
    public const string FailReason = "fail.reason";

    /// <summary>"Second life"</summary>
    public const string FailSecondLife = "fail.second_life";

    /// <summary>"Restart"</summary>
    public const string FailRestart = "fail.restart";

    /// <summary>"Paused"</summary>
    public const string PauseTitle = "pause.title";

    /// <summary>"Resume"</summary>
    public const string PauseResume = "pause.resume";

    /// <summary>"Restart"</summary>
    public const string PauseRestart = "pause.restart";

    /// <summary>"Settings"</summary>
    public const string PauseSettings = "pause.settings";

    /// <summary>"Quit"</summary>
    public const string PauseQuit = "pause.quit";

    /// <summary>"Settings"</summary>
    public const string SettingsTitle = "settings.title";

    /// <summary>"Sound"</summary>
    public const string SettingsSound = "settings.sound";

    /// <summary>"Vibration"</summary>
    public const string SettingsVibration = "settings.vibration";

    /// <summary>"Colour symbols"</summary>
    public const string SettingsColourSymbols = "settings.colour_symbols";

    /// <summary>"Language"</summary>
    public const string SettingsLanguage = "settings.language";

    /// <summary>"Privacy"</summary>
    public const string SettingsPrivacy = "settings.privacy";

    /// <summary>"Privacy"</summary>
    public const string PrivacyTitle = "privacy.title";

    /// <summary>"Gloop keeps a small record of your games on this computer: when a level starts a…"</summary>
    public const string PrivacyBody = "privacy.body";

    /// <summary>"Record my games"</summary>
    public const string PrivacyRecord = "privacy.record";

    /// <summary>"Your recorded games were deleted."</summary>
    public const string PrivacyDeleted = "privacy.deleted";

    /// <summary>"Test group {0}"</summary>
    public const string PrivacyTestGroup = "privacy.test_group";

    /// <summary>"You are in a test group" (a sample whose name starts with no number)</summary>
    public const string PrivacyInTestGroup = "privacy.in_test_group";

    /// <summary>"Delete my data"</summary>
    public const string PrivacyDelete = "privacy.delete";

    /// <summary>"Done"</summary>
    public const string PrivacyDone = "privacy.done";

    /// <summary>"Advert coming up…"</summary>
    public const string AdvertWaiting = "advert.waiting";

    /// <summary>"Advert"</summary>
    public const string AdvertTitle = "advert.title";

    /// <summary>"A short break"</summary>
    public const string AdvertShortBreak = "advert.short_break";

    /// <summary>"Rewarded video"</summary>
    public const string AdvertRewarded = "advert.rewarded";

    /// <summary>"Watch to the end for your reward"</summary>
    public const string AdvertRewardNote = "advert.reward_note";

    /// <summary>"Close in {0}"</summary>
    public const string AdvertCloseIn = "advert.close_in";

    /// <summary>"Daily" (the start screen's button to the day's level)</summary>
    public const string DailyButton = "daily.button";

    /// <summary>"Levels" (the same button while the day's level is played: back to the campaign)</summary>
    public const string DailyBack = "daily.back";

    /// <summary>"Daily {0:d MMM}" (the day's level's title; {0} is the date)</summary>
    public const string DailyTitle = "daily.title";

    /// <summary>"A new level every day"</summary>
    public const string DailyNew = "daily.new";

    /// <summary>"1 day · best {0} stars"</summary>
    public const string DailyRecordOne = "daily.record_one";

    /// <summary>"{0} days · best {1} stars"</summary>
    public const string DailyRecordMany = "daily.record_many";

    /// <summary>"Best today: {0} stars"</summary>
    public const string DailyToday = "daily.today";
}
