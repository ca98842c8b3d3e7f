using Backend.Store;

namespace Backend.Accounts;

/// <summary>Mail goes to the outbox table; a backend on loopback also logs it, since nobody else will deliver it.</summary>
public sealed class Mailer(BackendDb db, BackendContext context)
{
    /// <summary>Queues the mail; the caller's SaveChanges writes it with the change it belongs to.</summary>
    public void Queue(string to, string subject, string body)
    {
        db.Outbox.Add(new OutboxMail { To = to, Subject = subject, Body = body, CreatedAt = context.Now });
        if (context.LogsMail) context.Log($"Mail to {to}: {subject}\n{body}");
    }
}
