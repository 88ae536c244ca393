using Gloop.Engine;
using Gloop.Gameplay;

namespace Gloop.Shell;

/// <summary>
/// The shell's answers to the player's contacts, each on its step of the contact's row
/// (<see cref="ContactReport"/>): the row's haptic, the row's sound through the sound player,
/// the hurt flash and the advert pacing through the flow controller, and the camera shake of a
/// hurt. On the flow controller's object; the player is handed in where the scene is built, the
/// controller and the sound player are taken once at start. Main thread.
/// </summary>
internal sealed class ContactFeedback : Component
{
    /// <summary>Camera shake of a hurt: magnitude, roughness, fade-in and fade-out seconds.</summary>
    public const float ShakeMagnitude = 3f, ShakeRoughness = 3f, ShakeFadeIn = 0f, ShakeFadeOut = 0.7f;

    /// <summary>The player whose contacts are answered.</summary>
    public Player? Player;

    private UI? _ui;
    private SoundPlayer? _sound;
    private Action<Contact>? _haptics, _playSound, _flash, _shake, _advert;

    /// <inheritdoc />
    protected override void Start()
    {
        _ui = GetComponent<UI>() ?? UI.instance;
        _sound = SoundPlayer.instance;
        if (Player is not { } player)
        {
            return;
        }
        _haptics = c =>
        {
            if (c.Haptic is { } haptic)
            {
                World.Services.Haptics.Play(haptic);
            }
        };
        _playSound = c =>
        {
            if (c.Sound is { } sound)
            {
                _sound?.PlaySound(sound);
            }
        };
        _flash = _ => _ui?.StartDamagedFrameAnimation();
        _shake = _ => World.Services.CameraShake.ShakeOnce(ShakeMagnitude, ShakeRoughness, ShakeFadeIn, ShakeFadeOut);
        _advert = _ => _ui?.ShowInterstitialVideo();
        player.Contacts.Listen(ContactListener.Haptics, _haptics);
        player.Contacts.Listen(ContactListener.Sound, _playSound);
        player.Contacts.Listen(ContactListener.Flash, _flash);
        player.Contacts.Listen(ContactListener.Shake, _shake);
        player.Contacts.Listen(ContactListener.Advert, _advert);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (Player is not { } player || _haptics is null)
        {
            return;
        }
        player.Contacts.StopListening(ContactListener.Haptics, _haptics);
        player.Contacts.StopListening(ContactListener.Sound, _playSound!);
        player.Contacts.StopListening(ContactListener.Flash, _flash!);
        player.Contacts.StopListening(ContactListener.Shake, _shake!);
        player.Contacts.StopListening(ContactListener.Advert, _advert!);
    }
}
