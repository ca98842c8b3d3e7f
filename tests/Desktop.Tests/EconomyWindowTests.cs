/*
 * Walks a guest through the menu as a chain of named steps. MenuProbe calls Act, which looks at
 * Step, does one piece of work and calls Next with the name of the following step; when a guard is
 * not met nothing happens and the same step is tried again on a later call. Actions and their
 * shots sit in separate steps, so the window can change before it is captured. Balances and other
 * findings go into Notes as text, which the test compares once MenuProbe.Run has returned the exit
 * code and the probe.
 */
using Engine;
using Multiplayer;
using Multiplayer.Client;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The menu scene's economy in a window, as a guest: the home window with the currency bar and the level badge,
/// a recharge with its flying coins, the shop, a checkout and its purchase, the coin packs and the levels window.
/// Shots of each step are kept in the run's shot folder (TestShots): lobby-economy-*.png.
/// </summary>
public sealed class EconomyWindowTests(ITestOutputHelper output)
{
    public static string Shot(string moment) => MenuProbe.Shot("economy-" + moment);

    sealed class EconomyProbe : MenuProbe
    {
        public readonly List<string> Notes = new();

        /// <summary>
        /// Looked up on each use, because the home step assigns a whole new list and a stored
        /// reference would keep showing the old balance.
        /// </summary>
        static List<int> Coins => zq_DataBase.Instance!.LocalUser.Coins;

        protected override void Act(zq_Lobby? lobby, zq_LobbyUI? ui)
        {
            switch (Step)
            {
                // The user interface may not exist yet on early calls, hence the null-tolerant
                // test here; later steps rely on it being there.
                case "name" when ui?.currentWindow == "player name" && wait > 60:
                    ui.PlayerNameField!.text = "Buyer";
                    ui.EnterName();
                    Next("home");
                    break;
                case "home" when ui!.currentWindow == "home" && !ui.IsLoading && wait > 90:
                    // This fixed balance is the base of the expected figures: 5000/10/0 becomes
                    // 4000/20/0 after the pack and 3200/20/0 after the weapon. Changing it, or
                    // either price, means changing the assertions too.
                    zq_DataBase.Instance!.LocalUser.Coins = [5000, 10, 0];
                    // The list was written directly, so the panel is told to show the new amounts
                    // before the shot.
                    CurrencyPanel.Instance!.UpdateStats();
                    Shoot("economy-home");
                    Next("recharge");
                    break;
                case "recharge":
                    ui!.Open_Scene_Recharge();
                    Next("buy-pack");
                    break;
                case "buy-pack":
                    // Takes whichever card is found first; the expected 4000/20/0 holds for that
                    // card's pack, 1000 of the first coin for 10 of the second.
                    var card = FindObjectsOfType<RechargeCardUI>()[0];
                    card.BuyPack();
                    Notes.Add($"after the pack: {string.Join("/", Coins)}");
                    Next("coin-fly");
                    break;
                // The shot is meant to catch coins in the air, so a much longer wait would miss
                // them. The next step then holds until IsFlying clears before it hides the
                // recharge window.
                case "coin-fly" when wait >= 40:
                    Shoot("economy-coin-fly");
                    Next("shop");
                    break;
                case "shop" when !CurrencyPanel.Instance!.IsFlying:
                    RechargeManager.Instance!.HideMe();
                    ui!.ChangeWindow("shop");
                    Next("shop-shot");
                    break;
                case "shop-shot" when wait > 40:
                    var shop = zq_ShopManager.Instance!;
                    // First throws when no card has this name, so the weapon must stay in the
                    // shop's cards. The checkout step names no item and relies on the preview this
                    // hover leaves behind.
                    var pistol = shop.cacheUI.First(c => c.Info!.Name == "Pistol02");
                    pistol.OnPointerEnter(null!);
                    Notes.Add($"cards: {string.Join(", ", shop.cacheUI.Select(c => c.Info!.Name))}");
                    Next("shop-preview");
                    break;
                case "shop-preview":
                    Shoot("economy-shop");
                    Next("checkout");
                    break;
                case "checkout":
                    zq_ShopManager.Instance!.ShowCurrentPreview();
                    Next("checkout-shot");
                    break;
                case "checkout-shot" when wait > 40:
                    Shoot("economy-checkout");
                    Next("confirm");
                    break;
                case "confirm":
                    zq_CheckoutWindow.Instance!.ConfimrPurchase(0);
                    // Balance and purchase record share one note, so one assertion covers both.
                    // With no ShopData the record prints as nothing and the expected "0,12-" does
                    // not match.
                    Notes.Add($"after the purchase: {string.Join("/", Coins)}; record {zq_DataBase.Instance!.LocalUser.ShopData?.PurchasesSource}");
                    Next("purchase-shot");
                    break;
                case "purchase-shot":
                    Shoot("economy-purchase");
                    Next("after");
                    break;
                case "after":
                    zq_ShopAfterPurchaseWindow.Instance!.HideMe();
                    Next("owned-shot");
                    break;
                case "owned-shot":
                    Shoot("economy-shop-owned");
                    Next("packs");
                    break;
                case "packs":
                    zq_ShopManager.Instance!.OpenBuyCoinsWindow();
                    Next("packs-shot");
                    break;
                case "packs-shot":
                    Shoot("economy-coin-packs");
                    Next("levels");
                    break;
                case "levels":
                    zq_CoinsWindow.Instance!.Hide();
                    // Set before the window opens, so the levels are shown for a player who
                    // already has this score.
                    zq_DataBase.Instance!.LocalUser.Score = 1800;
                    ui!.ChangeWindow("levels");
                    Next("levels-shot");
                    break;
                case "levels-shot":
                    Shoot("economy-levels");
                    var levelList = FindObjectOfType<zq_LevelList>()!;
                    // Written to the test output for a person to read; no assertion depends on
                    // these two numbers.
                    Notes.Add($"level list at {levelList.scrollRect!.horizontalNormalizedPosition:0.00}, content {((Engine.UI.RectTransform)levelList.panel!).rect.width:0}");
                    Next("done");
                    break;
                case "done":
                    Application.Quit();
                    break;
            }
        }
    }

    [WindowFact]
    public void A_guest_recharges_buys_a_weapon_and_looks_at_the_coin_packs_and_the_levels()
    {
        var (exit, probe) = MenuProbe.Run<EconomyProbe>(new MultiplayerClient(new StopwatchClock()) { NickName = "Other" }, 3200);

        // Written before the assertions, so a failed run still tells which step it stopped at. The
        // probe can be null here, hence the fallbacks.
        output.WriteLine($"ended at step {probe?.Step}; shots {string.Join(", ", probe?.Shots ?? [])}");
        foreach (var note in probe?.Notes ?? []) output.WriteLine(note);
        Assert.Equal(0, exit);
        Assert.Equal("", probe!.Failure);
        Assert.Contains("after the pack: 4000/20/0", probe.Notes);
        // Only the start of the note is compared, which leaves whatever follows "0,12-" in the
        // record open.
        Assert.Contains(probe.Notes, n => n.StartsWith("after the purchase: 3200/20/0; record 0,12-", StringComparison.Ordinal));
        foreach (var moment in new[] { "home", "coin-fly", "shop", "checkout", "purchase", "shop-owned", "coin-packs", "levels" })
            Assert.True(File.Exists(Shot(moment)), $"no {moment} screenshot");
    }
}
