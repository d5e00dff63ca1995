using Featherfall.Server.Database;

namespace Featherfall.Server.Tests;

/// <summary>The schema's numbered files, as branches landing side by side leave them.</summary>
public sealed class MigrationTests
{
    [Fact]
    public void Every_migration_has_a_number_of_its_own_so_none_is_skipped_or_refused_at_start()
    {
        var versions = Migrator.Migrations().Select(m => m.Version).ToList();
        Assert.Equal(versions.Distinct().Count(), versions.Count);
        Assert.Equal(Enumerable.Range(1, versions.Count), versions);
    }
}
