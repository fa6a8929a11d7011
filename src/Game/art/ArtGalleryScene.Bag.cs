/*
 * Builds the gallery page for the bag screens, one of the builders Start puts in the page list and
 * Show calls with a fresh page node. It places fixed pictures by hand, sets a few of them in
 * endless motion, and ends with a row of sound buttons. It reads no game tables, so the page looks
 * the same with or without them.
 */
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Artwork;

// The bag screens' pictures and sounds: backdrop, tabs, check marks, grade badges, slots, the
// reinforcement glow and sparks, and their effects.
public sealed partial class ArtGalleryScene
{
    /// <summary>
    /// Each name is both the sound's key for PlayFx and, without "_FX", the button's caption.
    /// </summary>
    private static readonly string[] BagEffects = ["Reinforce_Success_FX", "Item_Sell_FX", "Decomposition_FX", "Check_FX"];

    private void BagPage(Node p)
    {
        Pic(p, "UI/Inven/Bag_Bg", new Vector2(-200, 250), new Vector2(270, 480));
        Pic(p, "UI/Inven/Tab_Familiar", new Vector2(20, 440), new Vector2(90, 90));
        Pic(p, "UI/Inven/Tab_Item", new Vector2(120, 440), new Vector2(90, 90));
        Pic(p, "UI/Inven/Check_Box", new Vector2(220, 440), new Vector2(48, 48));
        var box = Pic(p, "UI/Inven/Check_Box", new Vector2(290, 440), new Vector2(48, 48), "CheckedBox");
        box.Add(new Image("UI/Inven/Check_Mark") { PicturePath = "UI/Inven/Check_Mark", Size = new Vector2(48, 48), HitTestable = false });

        // An equipment entry as the lists draw it: slot, icon, stars, grade badge and padlock.
        for (int i = 0; i < 3; i++)
        {
            // The icon, stars, badge and lock are children of the slot, so their positions count
            // from its centre.
            var slot = Pic(p, "UI/Inven/Slot@120x120", new Vector2(40 + i * 130, 320), new Vector2(120, 120), $"Entry{i}");
            // The step of three gives equipment 30001, 30004 and 30007.
            slot.Add(new Image("Icon") { PicturePath = $"Equipment/{30001 + i * 3}", Size = new Vector2(96, 96), HitTestable = false });
            slot.Add(new Image("Stars") { PicturePath = $"UI/Icon/UI_public_icon_stars_{i + 1}", Position = new Vector2(0, -44), Size = new Vector2(90, 26), HitTestable = false });
            var badge = slot.Add(new Image("Grade") { PicturePath = "UI/Inven/Grade_Badge@56x28", Position = new Vector2(30, 40), Size = new Vector2(56, 28), HitTestable = false });
            // The captions come out as +1, +5 and +9.
            badge.Add(new Label("Text", "+" + (i * 4 + 1)) { Size = new Vector2(56, 28), FontSize = 18, HAlign = HAlign.Center, Tint = Color.White, HitTestable = false });
            if (i == 2) slot.Add(new Image("Lock") { PicturePath = "UI/Inven/Lock_Badge", Position = new Vector2(-40, 40), Size = new Vector2(32, 32), HitTestable = false });
        }

        var halo = Pic(p, "UI/Inven/Reinforce_Glow", new Vector2(170, 100), new Vector2(220, 220));
        halo.ScaleTo(1.15f, 0.6f, Ease.InOutQuad).Loop(-1, LoopType.Yoyo);
        Pic(p, "Equipment/30009", new Vector2(170, 100), new Vector2(130, 130));
        for (int i = 0; i < 6; i++)
        {
            // Six sparks stand 60 degrees apart on a circle of radius 90 round the glow's centre;
            // spark 0 is at (260, 100).
            double a = i * Math.PI / 3;
            var spark = Pic(p, "UI/Inven/Reinforce_Spark", new Vector2(170 + (float)Math.Cos(a) * 90, 100 + (float)Math.Sin(a) * 90), new Vector2(36, 36), $"Spark{i}");
            // Each spark takes 0.1 s longer per half turn than the one before, so they don't turn
            // in step.
            spark.RotateBy(180f, 1.4f + i * 0.1f).Loop();
        }
        // Two rows of five: slot 7 is column 2, row 1, at (-110, -100).
        for (int i = 0; i < 10; i++)
            Pic(p, "UI/Inven/Slot@72x72", new Vector2(-270 + i % 5 * 80, -20 - i / 5 * 80), new Vector2(72, 72), $"MaterialSlot{i}");

        var said = Text(p, "BagNowPlaying", "소리를 눌러 보세요 · tap a sound", new Vector2(0, -200), new Vector2(680, 28), 20, new Color(255, 230, 160));
        for (int i = 0; i < BagEffects.Length; i++)
        {
            // A local of the loop body, so each click handler keeps its own name; the loop
            // variable itself is shared by them all.
            string name = BagEffects[i];
            var b = SkinButton(p, "FX_" + name, name.Replace("_FX", ""), new Vector2(-255 + i * 170, -260), new Vector2(160, 64), i % 2 == 0 ? "Orange" : "Blue", 16);
            b.Clicked += () => { context.Sound.PlayFx(name); said.Text = "♪ " + name; };
        }
    }
}
