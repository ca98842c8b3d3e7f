using Backend.Accounts;
using Backend.Protocol;
using Backend.Rules;
using Backend.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;

namespace Backend.Scripts;

/// <summary>
/// Registration ("name", "nick", "password", "email", "hash" of name + password). The client's opening coins,
/// verification and shared-address switches and address are ignored: the server's settings and the connection decide.
/// </summary>
public static class RegisterScript
{
    public static RouteGroupBuilder MapRegisterScript(this RouteGroupBuilder group)
    {
        group.MapPost(ScriptNames.Register, Handle).RequireRateLimiting(RateLimits.Auth);
        return group;
    }

    private static async Task<IResult> Handle(HttpContext http, BackendContext context, BackendDb db, Coins coins, Mailer mailer, ExternalAccounts external)
    {
        var form = await RequestForm.ReadAsync(http, context.Fields);
        if (external.IsExternal(form.Secure("appAuth"))) return await RegisterExternalAsync(form, context, db, coins, external);
        string name = form.Required("name");
        string nick = form.Required("nick");
        string password = form.Required("password");
        context.RequireHash(form, name + password);

        var rules = new NameRules(context.Options);
        if (!rules.IsValidName(name)) throw Refused.BadRequest("The login name breaks the name rules.");
        if (!rules.IsValidNick(nick, name)) throw Refused.BadRequest("The nick breaks the nick rules.");
        if (!rules.IsValidPassword(password)) throw Refused.BadRequest($"The password must have {context.Options.MinPasswordLength} to 1024 characters.");

        string email = form.Secure("email") ?? "";
        if (email.Equals("none", StringComparison.OrdinalIgnoreCase)) email = "";
        bool verify = context.Options.RequireEmailVerification;
        if ((verify && email.Length == 0) || (email.Length > 0 && !NameRules.IsValidEmail(email))) return Replies.Code(ErrorCode.InvalidEmail);

        var taken = await TakenAsync(db, context, name, nick, email);
        if (taken is { } code) return Replies.Code(code);

        string verifyKey = verify ? Keys.New(24) : "";
        var account = new Account
        {
            Name = name, NameKey = NameRules.Key(name), Nick = nick, NickKey = NameRules.Key(nick), Email = email,
            Verified = !verify, VerifyKeyHash = verify ? Keys.Hash(verifyKey) : "",
            Ip = form.Address, CreatedAt = context.Now,
        };
        account.PasswordHash = context.Hasher.HashPassword(account, password);

        await using var transaction = await db.Database.BeginTransactionAsync();
        if (!await InsertAsync(db, account)) return Replies.Code(await TakenAsync(db, context, name, nick, email) ?? ErrorCode.UserAlreadyRegister);
        coins.Open(account);
        if (verify)
            mailer.Queue(email, "Confirm your account",
                $"Hello {nick},\n\nopen this link to confirm your account {name}:\n{VerifyPage.Link(context, verifyKey)}\n");
        await db.SaveChangesAsync();
        await transaction.CommitAsync();
        return Replies.Success();
    }

    /// <summary>
    /// An account of the external provider: its name is the provider id this backend verified for the run, its
    /// address the provider's; it has no password anyone could sign in with.
    /// </summary>
    private static async Task<IResult> RegisterExternalAsync(RequestForm form, BackendContext context, BackendDb db, Coins coins, ExternalAccounts external)
    {
        string name = form.Required("name");
        string nick = form.Required("nick");
        context.RequireHash(form, name);
        var verified = await external.VerifiedAsync(form.Plain("sid"), name);
        if (verified is null) throw Refused.Forbidden("This run has not signed in with the provider as that user.");
        if (await external.FindAsync(name) is not null) return Replies.Code(ErrorCode.UserAlreadyRegister);
        var rules = new NameRules(context.Options);
        if (!rules.IsValidNick(nick, name)) throw Refused.BadRequest("The nick breaks the nick rules.");
        string nickKey = NameRules.Key(nick);
        if (await db.Accounts.AnyAsync(a => a.NickKey == nickKey)) return Replies.Code(ErrorCode.NickAlreadyTaken);

        var account = new Account
        {
            // The key keeps the provider apart, so an own account of the same name never collides with it.
            Name = name, NameKey = verified.Provider.ToUpperInvariant() + ":" + name, Nick = nick, NickKey = nickKey,
            Email = verified.Email, Verified = true, Provider = verified.Provider, Ip = form.Address, CreatedAt = context.Now,
        };
        account.PasswordHash = context.Hasher.HashPassword(account, Keys.New(40));
        await using var transaction = await db.Database.BeginTransactionAsync();
        if (!await InsertAsync(db, account)) return Replies.Code(ErrorCode.NickAlreadyTaken);
        coins.Open(account);
        await db.SaveChangesAsync();
        await transaction.CommitAsync();
        return Replies.Success();
    }

    /// <summary>
    /// Inserts the new account in the open transaction, which goes on for what comes with it (the opening coins,
    /// the mail); false, rolled back, when a parallel registration took the name or nick between the check and the insert.
    /// </summary>
    private static async Task<bool> InsertAsync(BackendDb db, Account account)
    {
        db.Accounts.Add(account);
        try
        {
            await db.SaveChangesAsync();
            return true;
        }
        catch (DbUpdateException)
        {
            await db.Database.RollbackTransactionAsync();
            db.ChangeTracker.Clear();
            return false;
        }
    }

    private static async Task<ErrorCode?> TakenAsync(BackendDb db, BackendContext context, string name, string nick, string email)
    {
        string nameKey = NameRules.Key(name), nickKey = NameRules.Key(nick);
        if (await db.Accounts.AnyAsync(a => a.NameKey == nameKey)) return ErrorCode.UserAlreadyRegister;
        if (await db.Accounts.AnyAsync(a => a.NickKey == nickKey)) return ErrorCode.NickAlreadyTaken;
        string lower = email.ToLowerInvariant();
        if (email.Length > 0 && !context.Options.AllowSameEmail && await db.Accounts.AnyAsync(a => a.Email.ToLower() == lower)) return ErrorCode.EmailExist;
        return null;
    }
}
