namespace Featherfall.Server.Admin;

/// <summary>What an admin action did: one line for the operator and the audit table's detail, and whether it acted.</summary>
public readonly record struct AdminAction(bool Done, string Summary)
{
    public static AdminAction Failed(string why) => new(false, why);
}
