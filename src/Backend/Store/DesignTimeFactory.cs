using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace Backend.Store;

/// <summary>Lets the EF tools build the model when adding a migration; the migrations themselves name no provider's types.</summary>
internal sealed class DesignTimeFactory : IDesignTimeDbContextFactory<BackendDb>
{
    public BackendDb CreateDbContext(string[] args)
    {
        var options = new DbContextOptionsBuilder<BackendDb>();
        StoreSetup.Use(options, Path.Combine(Path.GetTempPath(), "backend-design.db"));
        return new BackendDb(options.Options);
    }
}
