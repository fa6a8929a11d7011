/*
 * Builds the gallery page for shop, mail, coupon, attendance and coin trade pictures, called by
 * Show with an empty page node. Rows of pictures run from the top down and three sound buttons
 * close the page. Everything shown is a fixed sample, so no tables are read.
 */
using Art.Pictures;
using Engine.Scenes;
using Engine.Tweening;
using Game.App;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Artwork;

// The shop, mail, coupon, attendance and coin trade pictures, and their sounds.
public sealed partial class ArtGalleryScene
{
    private static readonly string[] ServiceEffects = ["Buy_FX", "Mail_FX", "Stamp_FX"];

    private void ServicesPage(Node p)
    {
        string[] packages = ["Shop/Package/Starter", "Shop/Package/Adventurer", "Shop/Package/Preparing_Package"];
        for (int i = 0; i < packages.Length; i++) Pic(p, packages[i], new Vector2(-230 + i * 230, 400), new Vector2(210, 144));
        // Eight marks 80 apart, from x = -280 to x = 280.
        string[] marks = ["UI/Icon/UI_lobby_icon_money", "UI/Icon/UI_lobby_icon_gem", ServiceArt.AdMark, ServiceArt.StoreMark,
            ServiceArt.Mail, ServiceArt.Coupon, "Item/201", "UI/Icon/UI_lobby_icon_Key"];
        for (int i = 0; i < marks.Length; i++) Pic(p, marks[i], new Vector2(-280 + i * 80, 260), new Vector2(72, 72));

        // The attendance board as it looks: three days taken, today on its stand.
        for (int d = 0; d < 4; d++)
        {
            // Card, icon and check mark are siblings on the page, so each one is placed from this
            // shared point.
            var pos = new Vector2(-270 + d * 120, 120);
            var card = Pic(p, ServiceArt.DayCard + "@110x134", pos, new Vector2(110, 134), $"Day{d}");
            var icon = Pic(p, d == 1 ? "Item/119" : "UI/Icon/UI_lobby_icon_money", pos + new Vector2(0, 12), new Vector2(64, 64), $"DayIcon{d}");
            // Days 0 to 2 are faded to an alpha of 64 out of 255, about a quarter, and checked;
            // day 3 stays bright and unchecked.
            if (d < 3)
            {
                card.Tint = icon.Tint = new Color(255, 255, 255, 64);
                Pic(p, ServiceArt.DayCheck, pos + new Vector2(22, -22), new Vector2(70, 70), $"DayCheck{d}");
            }
        }
        Pic(p, ServiceArt.TodayStand, new Vector2(240, 120), new Vector2(200, 200));
        Pic(p, "UI/Icon/UI_lobby_icon_gem", new Vector2(240, 130), new Vector2(90, 90)).ScaleTo(1.08f, 0.6f, Ease.InOutQuad).Loop(-1, LoopType.Yoyo);

        // A coin trade's familiar reward in its element frames.
        for (int e = 1; e <= 4; e++)
        {
            // The loop counts from 1 because the frame pictures are numbered 01 to 04, hence e - 1
            // for the column and the id.
            var pos = new Vector2(-270 + (e - 1) * 120, -70);
            uint id = new uint[] { 10016, 10060, 10100, 10140 }[e - 1];
            Pic(p, $"Familiar/Icon/{id}", pos, new Vector2(96, 96), $"TradeIcon{e}");
            Pic(p, $"UI/battle/UI_battle_familiar_frame_0{e}", pos, new Vector2(104, 104), $"TradeFrame{e}");
        }

        for (int i = 0; i < ServiceEffects.Length; i++)
        {
            // Declared inside the loop so that each handler plays its own sound.
            string name = ServiceEffects[i];
            var b = SkinButton(p, "FX_" + name, name.Replace("_FX", ""), new Vector2(-230 + i * 230, -260), new Vector2(220, 68), "Orange", 18);
            b.Clicked += () => context.Sound.PlayFx(name);
        }
    }
}
