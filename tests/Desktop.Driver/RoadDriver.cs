/*
 * Plays the whole game through its own interface as one long state machine, each state being a
 * named step. The base class calls Act once a frame while no click is under way, and Act runs at
 * most one case: it checks that the expected screen is up, takes a shot, and moves on through
 * Next, Press or Click. A guard that does not hold simply leaves the step for the next frame,
 * until the base class's time limit ends the run. The weapon chosen in the shop is remembered and
 * ties the purchase, the loadout and the second match together, so the steps only work in this
 * order.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Addon.ClassCustomization;
using TARQ.Runtime;
using TARQ.Runtime.UI;

namespace Desktop.Driver;

/// <summary>
/// Walks the game as a new player meets it, from its first start: the start-up scene, the login scene, a new
/// account made in the sign-up window and confirmed by the link the local backend mailed into the log, the
/// sign-in, the account summary, the lobby, SINGLE PLAYER and its first mode, its waiting room, a match against bots fought to its
/// end, the summary, back to the lobby; then the shop (the dearest weapon the player can pay for and its class can
/// carry), the class customization scene (that weapon into its card, saved), a second match fought with that weapon
/// drawn, and the sign-out back at the login scene. A shot at every screen; the purchase and each summary's results
/// go to standard output for the test to find in the account.
/// </summary>
public sealed class RoadDriver : ScriptedPlayer
{
    /// <summary>
    /// Must be set before the "signed-up" step, which reads the confirmation link from it.
    /// </summary>
    public LogTap Mail = null!;
    /// <summary>
    /// Started in "signed-up" and polled in "confirming", so the frames keep running while the
    /// request is out.
    /// </summary>
    Task<bool>? confirming;
    /// <summary>
    /// Frames fought in the current match. The second match counts only those with the bought
    /// weapon in hand and the match clock started.
    /// </summary>
    int fightFrames;
    /// <summary>
    /// Null until the "shop" step picks a weapon; the later steps dereference it without a check
    /// and find its card, row and gun by ID.
    /// </summary>
    ShopProductData? bought;
    /// <summary>
    /// Zero-based index into the player's equipment, found again from the spawned guns rather than
    /// assumed from the loadout card.
    /// </summary>
    int boughtSlot;

    string Email => settings.User.ToLowerInvariant() + "@example.com";

    /// <summary>
    /// The wait counter is raised before this call, so a step's first frame sees 1. It stands still
    /// during a click, which makes a guard such as wait &gt; 30 count from the release of the mouse
    /// button.
    /// </summary>
    protected override void Act(string scene)
    {
        // Both can be null outside the menu scene. Steps that write ui! rely on a guard of an
        // earlier step having seen the home window.
        var lobby = zq_Lobby.Instance;
        var ui = zq_LobbyUI.Instance;
        switch (step)
        {
            case "login" when wait == 1:
                if (settings.RoundSeconds > 0) ShortenRounds(settings.RoundSeconds);
                if (scene == GameScenes.Bootstrap) Shoot("startup");
                break;
            case "login" when scene == "Login" && LoginReady(LoginWindows.SignIn) && wait > 30:
                // Repeated because the call on the first frame does nothing if the game data has
                // not been loaded yet.
                if (settings.RoundSeconds > 0) ShortenRounds(settings.RoundSeconds);
                Shoot("login");
                Next("to-sign-up");
                break;
            case "to-sign-up":
                // Press makes "sign-up" the current step at once, while the click itself plays
                // over the following frames. A missing button ends the run with a failure.
                Press(LoginButton(LoginWindows.SignIn, "CreateAccount"), "sign-up");
                break;
            case "sign-up" when LoginReady(LoginWindows.Register) && wait > 20:
                Field(LoginWindows.Register, "UserName").text = settings.User;
                Field(LoginWindows.Register, "NickName").text = settings.User + "N";
                Field(LoginWindows.Register, "Email").text = Email;
                Field(LoginWindows.Register, "Password").text = settings.Password;
                Field(LoginWindows.Register, "RePassword").text = settings.Password;
                Shoot("sign-up");
                Next("create-account");
                break;
            case "create-account":
                Press(LoginButton(LoginWindows.Register, "RegisterButton"), "signed-up");
                break;
            // The link is null until the backend has logged the mail, so this waits for both the
            // window and the mail.
            case "signed-up" when LoginReady(LoginWindows.RegisterDone) && Mail.LinkFor(Email) is { } link && wait > 20:
                Shoot("signed-up");
                confirming = Confirm(link);
                Next("confirming");
                break;
            // Checking IsCompleted first means that reading Result below cannot block the frame.
            case "confirming" when confirming!.IsCompleted:
                // Fail only asks the application to quit and does not throw, so the return is
                // needed to keep the step from going on to press a button.
                if (!confirming.Result) { Fail("the confirmation link did not answer 200"); return; }
                Press(LoginButton(LoginWindows.RegisterDone, "ToSignIn"), "sign-in");
                break;
            case "sign-in" when LoginReady(LoginWindows.SignIn) && wait > 20:
                FillSignIn();
                Shoot("sign-in");
                Next("signing-in");
                break;
            case "signing-in":
                Press(LoginButton(LoginWindows.SignIn, "SignInButton"), "summary");
                break;
            case "summary" when LoginReady(LoginWindows.Summary) && wait > 20:
                Shoot("account");
                Next("continue");
                break;
            case "continue":
                Press(LoginButton(LoginWindows.Summary, "Continue"), "lobby");
                break;
            case "lobby" when AtHome(lobby, ui) && wait > 60:
                Shoot("lobby");
                Next("single-player");
                break;
            case "single-player":
                Press(WindowButton(ui!, "home", "SINGLE PLAYER"), "modes");
                break;
            // The guard finds the button and hands the same one to Press; it stays null until the
            // mode cards show.
            case "modes" when FirstModePlay() is { } play && wait > 40:
                Shoot("modes");
                Press(play, "waiting-room");
                break;
            // A single-player room waits for its master's start as any room does.
            case "waiting-room" when zq_WaitingRoomUI.Instance is { IsShown: true, StartButton: { interactable: true } } && wait > 60:
                Shoot("waiting-room");
                Next("start");
                break;
            case "start":
                Press(zq_WaitingRoomUI.Instance!.StartButton, "match");
                break;
            // The pattern rules out a null reference; the extra test of player rules out an object
            // the engine has already destroyed.
            case "match" when scene != GameScenes.MenuSceneName && zq_GameManager.Instance is { LocalPlayer: { } player } && player:
                Say("in the match of " + scene);
                Next("fight");
                break;
            case "fight":
                if (zq_GameManager.Instance is { LocalPlayer: { } fighter } && fighter)
                {
                    Fight(fighter);
                    // The counter passes 240 once, so there is one shot, about four seconds of
                    // fighting in at 60 frames a second.
                    if (++fightFrames == 240) Shoot("match");
                }
                // Tested outside the player check, so the end of the round is noticed even while
                // there is no local player.
                if (RoundIsOver)
                {
                    // Fight leaves keys held from frame to frame; without this the fire button
                    // would still be down when the summary's buttons are to be clicked.
                    StopFighting();
                    Next("round-end");
                }
                break;
            // An exact frame gives a single shot; the case below needs wait > 90, so this one has
            // had its turn by then.
            case "round-end" when wait == 60:
                Shoot("round-end");
                break;
            case "round-end" when ShownSummary() is { } finish && wait > 90:
                ReportResults(finish);
                Shoot("end-screen");
                Next("to-lobby");
                break;
            case "to-lobby":
                Press(SummaryButton(ShownSummary()!, "Lobby"), "rewards");
                break;
            case "rewards" when scene == GameScenes.MenuSceneName && AtHome(lobby, ui) && wait > 60:
                Shoot("lobby-rewards");
                Next("to-shop");
                break;
            // The shop: the dearest weapon this player can pay for and the chosen class can carry.
            case "to-shop":
                Press(WindowButton(ui!, "home", "Economy Buttons/SHOP"), "shop");
                break;
            case "shop" when ui?.currentWindow == LobbyShop.ShopWindow && zq_ShopManager.Instance is { cacheUI.Count: > 0 } shop && wait > 40:
                // Null when no card passes the filter; the pattern also unpacks the product for
                // the steps that follow.
                if (WeaponToBuy(shop) is not { Info: { } product } card)
                {
                    Fail("the shop offers no weapon this player can pay for and carry");
                    return;
                }
                bought = product;
                // The invariant culture keeps the number format the same on every machine, as the
                // line is read back by a test.
                Say(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"buys {product.Name} id={product.ID} type={(int)product.Type} price={product.Price}"));
                Press(card.CardButton, "shop-preview");
                break;
            case "shop-preview" when zq_ShopManager.Instance?.infoPreviewData == bought && wait > 20:
                Shoot("shop");
                // The card is looked up afresh by product ID, so a list rebuilt since the last
                // click does no harm.
                Press(ShopCard(bought!)?.BuyButton, "checkout");
                break;
            case "checkout" when zq_CheckoutWindow.Instance is { content.activeInHierarchy: true } checkout && wait > 30:
                Shoot("checkout");
                // Takes the first button of coin 0 that can pay; if there is none, Press gets null
                // and fails the run at "checkout".
                Press(checkout.priceUI?.buyButtons.FirstOrDefault(b => b.ThisCoin == 0 && b.CanPay)?.button, "purchased");
                break;
            case "purchased" when zq_ShopAfterPurchaseWindow.Instance is { content.activeInHierarchy: true } after && wait > 30:
                Shoot("purchased");
                Press(ButtonIn(after.content!, "Ok"), "owned");
                break;
            // Ownership shown on the shop's card is the sign that the purchase has arrived, so the
            // shop is not left before it.
            case "owned" when ShopCard(bought!) is { isOwned: true } && wait > 30:
                Press(WindowButton(ui!, LobbyShop.ShopWindow, "Back"), "to-classes");
                break;
            // The class customization scene: the bought weapon into its card of the chosen class, saved.
            case "to-classes" when AtHome(lobby, ui) && wait > 20:
                Press(WindowButton(ui!, "home", "CLASSES"), "classes");
                break;
            case "classes" when scene == GameScenes.ClassSceneName && zq_ClassCustomize.Instance is { UI: { } classes } && wait > 60:
                if (CardFor(classes, bought!) is not { } slot)
                {
                    Fail($"no loadout card of the class takes the {bought!.Name}");
                    return;
                }
                Shoot("classes");
                // Click rather than Press, since the card is passed as a plain interface element
                // and not as a Button.
                Click(slot.gameObject, "weapon-select");
                break;
            case "weapon-select" when zq_ClassCustomize.Instance is { UI.weaponSelector: { gameObject.activeInHierarchy: true } selector } && wait > 60:
                Shoot("weapon-select");
                // The row is matched by gun ID against the product ID; no match passes null, and
                // Click then fails the run.
                Click(selector.CurrentWeaponCategoryList.FirstOrDefault(r => r.weaponData?.GunID == bought!.ID)?.gameObject, "loadout");
                break;
            // Saves only after some card of the class shows the bought weapon as its current one.
            case "loadout" when zq_ClassCustomize.Instance is { UI: { } classes } && classes.slotsUI.Any(c => c.CurrentWeapon?.GunID == bought!.ID) && wait > 30:
                Press(classes.SaveButton, "saving");
                break;
            // A missing loading panel does not match either; the wait gives the panel time to
            // appear before its absence is taken as a finished save.
            case "saving" when zq_ClassCustomize.Instance is { UI: { } classes } && classes.loadingUI is { activeSelf: false } && wait > 30:
                Shoot("loadout-saved");
                // The parent's name picks the right button among those that may share the name
                // "Back".
                Press(ButtonIn(classes.gameObject, "Back", "Window loadout"), "lobby-again");
                break;
            // A second match: the player spawns carrying the bought weapon, draws it and fights with it.
            case "lobby-again" when scene == GameScenes.MenuSceneName && AtHome(lobby, ui) && wait > 60:
                Press(WindowButton(ui!, "home", "SINGLE PLAYER"), "modes-again");
                break;
            case "modes-again" when FirstModePlay() is { } again && wait > 40:
                Press(again, "waiting-room-again");
                break;
            case "waiting-room-again" when zq_WaitingRoomUI.Instance is { IsShown: true, StartButton: { interactable: true } } && wait > 60:
                Press(zq_WaitingRoomUI.Instance!.StartButton, "match-again");
                break;
            case "match-again" when scene != GameScenes.MenuSceneName && zq_GameManager.Instance is { LocalPlayer: { } armed } && armed && Guns(armed) is { } spawned:
                // Empty slots are skipped by the test of g, and a weapon that is not there gives
                // -1.
                int slotOfBought = spawned.PlayerEquip.FindIndex(g => g && g!.GunID == bought!.ID);
                // Printed before the check below, so a failed run still shows what was carried.
                // Empty slots print as "-", and index 1 reads as slot 2.
                Say($"spawned with {string.Join(", ", spawned.PlayerEquip.Select(g => g ? g!.GunID.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-"))}; the {bought!.Name} in slot {slotOfBought + 1}");
                if (slotOfBought < 0) { Fail($"the player spawned without the {bought.Name}"); return; }
                boughtSlot = slotOfBought;
                // The first match left its count here; without the reset the exact frame numbers
                // tested below could already be past.
                fightFrames = 0;
                Next("fight-again");
                break;
            case "fight-again":
                if (zq_GameManager.Instance is { LocalPlayer: { } holder } && holder && Guns(holder) is { } guns)
                {
                    // Draw the bought weapon (again after a respawn), then fight with it.
                    if (guns.CurrentGun is not { } inHand || inHand.GunID != bought!.ID)
                    {
                        // Lets go of fire, aim and walk while another weapon is in hand, and the
                        // fight counter stands still meanwhile.
                        StopFighting();
                        DrawSlot(boughtSlot);
                    }
                    else
                    {
                        // The weapon can come to hand before DrawSlot reaches its own release
                        // frame, which would leave the slot key held down.
                        input.Release(SlotKey(boughtSlot));
                        Fight(holder);
                        // The shot shows the weapon at work, aimed, once the start countdown is over.
                        if (zq_MatchTimeManagerBase.HaveTimeStarted) fightFrames++;
                        // Aim goes down at frame 150, the shot follows at 180 and the release at
                        // 182, so the weapon has 30 frames to come up.
                        if (fightFrames == 150) input.Press(KeyCode.Mouse1);
                        if (fightFrames == 180)
                        {
                            Say($"holds {inHand.GunID} ({bought.Name})");
                            Shoot("match-loadout");
                        }
                        if (fightFrames == 182) input.Release(KeyCode.Mouse1);
                    }
                }
                if (RoundIsOver)
                {
                    StopFighting();
                    // Fewer than 180 counted frames means the shot with the weapon was not taken,
                    // so the run fails instead of passing without it.
                    if (fightFrames < 180) { Fail($"the round ended before the {bought!.Name} was in hand"); return; }
                    Next("round-end-again");
                }
                break;
            case "round-end-again" when ShownSummary() is { } again && wait > 90:
                ReportResults(again);
                Shoot("end-screen-again");
                Next("to-lobby-again");
                break;
            case "to-lobby-again":
                Press(SummaryButton(ShownSummary()!, "Lobby"), "home-again");
                break;
            case "home-again" when scene == GameScenes.MenuSceneName && AtHome(lobby, ui) && wait > 60:
                Shoot("lobby-again");
                Next("sign-out");
                break;
            case "sign-out":
                Press(WindowButton(ui!, "home", "SIGN OUT"), "signed-out");
                break;
            case "signed-out" when scene == "Login" && LoginReady(LoginWindows.SignIn) && wait > 30:
                Shoot("signed-out");
                Say("finished");
                // Exit code 0 marks a completed road, where Fail quits with 3.
                Application.Quit(0);
                break;
        }
    }

    /// <summary>The dearest listed weapon not yet owned that a coin of the player pays for and the chosen class may pick.</summary>
    static zq_ShopItemUI? WeaponToBuy(zq_ShopManager shop)
    {
        // The class is the saved one, with Assault as the default passed in; its weapon list
        // limits what may be bought.
        var choosable = zq_ClassCustomizeData.Load().WeaponsOf(zq_Extensions.GetSavePlayerClass(PlayerClass.Assault)).AllWeapons;
        // Cards must pass both the shop's tests and the class's list, where the weapon has to be
        // enabled. Sorting is stable, so of two weapons at the same price the one listed first
        // wins.
        return shop.cacheUI
            .Where(c => c.Info is { Type: ShopItemType.Weapon } p && !c.isOwned && c.canPurchase && zq_ShopManager.CanAfford(p)
                        && choosable.Any(w => w.isEnabled && w.Info != null && w.GunID == p.ID))
            .OrderByDescending(c => c.Info!.Price)
            .FirstOrDefault();
    }

    /// <summary>
    /// The test of c skips cards the engine has destroyed; the result is null when the shop or the
    /// card is not there.
    /// </summary>
    static zq_ShopItemUI? ShopCard(ShopProductData product) => zq_ShopManager.Instance?.cacheUI.FirstOrDefault(c => c && c.Info?.ID == product.ID);

    /// <summary>The loadout card whose weapon list offers the product (the class's rule for each card decides).</summary>
    static zq_SlotCardUI? CardFor(zq_ClassCustomizationUI classes, ShopProductData product) =>
        classes.slotsUI.FirstOrDefault(card => zq_ClassCustomize.Instance!.GetSupportedWeaponsForSlot(card.slotId).Any(w => w.GunID == product.ID));

    /// <summary>
    /// Searches inactive children too, so a hit is not proof that the button is visible; the
    /// caller's guard has to see to that.
    /// </summary>
    static Button? ButtonIn(GameObject root, string name, string? under = null) =>
        root.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.name == name && (under is null || b.transform.parent?.name == under));

    static zq_GunManager? Guns(GameObject player) => player.GetComponentInChildren<zq_GunManager>(true);

    /// <summary>
    /// Relies on the digit keys being consecutive: slot 0 gives Alpha1, slot 2 gives Alpha3.
    /// </summary>
    static KeyCode SlotKey(int slot) => KeyCode.Alpha1 + slot;

    /// <summary>A key press for the weapon slot, every half second until the weapon is in hand.</summary>
    void DrawSlot(int slot)
    {
        // Pressed at wait 30 and released at 32, then again at 60 and 62. The two frames between
        // let the game see the key go down, and the release makes the next try a new press.
        if (wait % 30 == 0) input.Press(SlotKey(slot));
        else if (wait % 30 == 2) input.Release(SlotKey(slot));
    }

    /// <summary>
    /// True only for a status of exactly 200; a failed connection counts as false, so the caller
    /// reports both in the same way.
    /// </summary>
    static async Task<bool> Confirm(string link)
    {
        using var http = new HttpClient();
        try { return (int)(await http.GetAsync(link)).StatusCode == 200; }
        catch (HttpRequestException) { return false; }
    }
}
