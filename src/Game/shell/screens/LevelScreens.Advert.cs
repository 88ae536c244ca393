/*
 * Builds the advert overlay once, hidden, as two alternatives on one opaque canvas: a waiting
 * line, and a full-size card with a poster, a countdown dial, a reward note and a close corner. It
 * only lays the objects out and sets their starting state. The finished pieces are handed to an
 * AdvertScreenView, whose CloseAdvert the close button also calls, so everything that changes
 * later goes through that view.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.UI;

using Gloop.Shell.Texts;

namespace Gloop.Shell.Screens;

/// <summary>The simulated advert and the waiting overlay, over everything else.</summary>
internal static partial class LevelScreens
{
    private static void BuildAdvert(Parts p)
    {
        Canvas canvas = ScreenKit.Canvas(p.Root, "Advert screen", AdvertOrder, active: false);
        Transform t = canvas.Transform;
        // An advert covers the game whole: nothing of the screens under it shows through beside its own texts.
        WidgetFactory.CreateBackdrop(t, "Advert backdrop", dim: 1f);
        // On the root rather than on the canvas, so switching the canvas off does not switch the
        // view off with it.
        AdvertScreenView view = p.Root.GameObject.AddComponent<AdvertScreenView>();

        Label waiting = Line(WidgetFactory.CreateLabel(t, "Advert waiting", "", 44f, Anchors.Center, new Vector2(700f, 70f)), TextKey.AdvertWaiting);
        waiting.GameObject.SetActive(false);

        // Stretched over the whole canvas and kept apart from the waiting line, so the view can
        // switch the entire card through one object.
        RectTransform card = WidgetFactory.CreateRect(t, "Advert card", Anchors.Center, Vector2.Zero).Stretch();
        Image poster = WidgetFactory.CreatePanel(card.Transform, "Advert poster", Anchors.Center, new Vector2(640f, 440f), color: ScreenKit.Purple, cornerRadius: 40f);
        poster.GameObject.AddComponent<CanvasGroup>();
        poster.GameObject.AddComponent<WidgetMotion>().FromScale = 0.85f;
        Transform pt = poster.Transform;
        Line(WidgetFactory.CreateLabel(pt, "Advert title", "", 72f, Anchors.Top, new Vector2(520f, 92f), new Vector2(0f, 30f)), TextKey.AdvertTitle);
        Label kind = Line(WidgetFactory.CreateLabel(pt, "Advert kind", "", 32f, Anchors.Top, new Vector2(520f, 46f), new Vector2(0f, 124f)), TextKey.AdvertShortBreak);

        RectTransform dial = WidgetFactory.CreateRect(pt, "Countdown dial", Anchors.Center, new Vector2(170f, 170f), new Vector2(0f, 70f));
        Image track = dial.GameObject.AddComponent<Image>();
        track.Sprite = Sprite.Circle;
        track.Color = new Vector4(1f, 1f, 1f, 0.25f);
        // The ring is a full disc with a radial fill; the 136-unit hub drawn over it in the
        // poster's purple leaves a visible band of (170 - 136) / 2 = 17 units.
        Image ring = WidgetFactory.CreateRect(dial.Transform, "Countdown ring", Anchors.Center, new Vector2(170f, 170f)).GameObject.AddComponent<Image>();
        ring.Sprite = Sprite.Circle;
        ring.Color = ScreenKit.Yellow;
        ring.FillMethod = FillMethod.Radial;
        Image hub = WidgetFactory.CreateRect(dial.Transform, "Countdown hub", Anchors.Center, new Vector2(136f, 136f)).GameObject.AddComponent<Image>();
        hub.Sprite = Sprite.Circle;
        hub.Color = ScreenKit.Purple;
        Label number = WidgetFactory.CreateLabel(dial.Transform, "Countdown", "5", 72f, Anchors.Center, new Vector2(120f, 92f));

        Label note = ScreenKit.Safe(Line(WidgetFactory.CreateLabel(card.Transform, "Reward note", "", 30f, Anchors.Bottom, new Vector2(760f, 46f), new Vector2(0f, -40f)), TextKey.AdvertRewardNote));

        Button close = ScreenKit.Safe(ScreenKit.Button(card.Transform, "Close advert", ScreenKit.Coral, Anchors.TopRight, new Vector2(84f, 84f), Vector2.Zero, view.CloseAdvert, icon: Sprite.Close));
        close.GameObject.SetActive(false);
        // Shares the top right corner with the close button, which starts hidden, so at first only
        // this line stands there.
        Label closeIn = ScreenKit.Safe(Line(WidgetFactory.CreateLabel(card.Transform, "Close in", "", 28f, Anchors.TopRight, new Vector2(200f, 44f), new Vector2(0f, 20f)), TextKey.AdvertCloseIn, 2));

        view.Canvas = canvas.GameObject;
        view.Card = card.GameObject;
        view.Waiting = waiting.GameObject;
        view.KindLine = kind;
        view.Countdown = number;
        view.Ring = ring;
        view.CloseButton = close;
        view.CloseIn = closeIn;
        view.RewardNote = note.GameObject;
    }
}
