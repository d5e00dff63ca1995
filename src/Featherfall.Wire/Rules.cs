namespace Featherfall.Wire;

/// <summary>
/// GET /v1/rules: the rules versions whose runs this server checks. A run of any other version is refused with
/// <see cref="OtherRulesStatus"/>; the game keeps such a run and does not send it.
/// </summary>
public sealed record ServerRules(IReadOnlyList<int> RulesVersions)
{
    public const string Path = "v1/rules";

    /// <summary>The status of a post refused because no checker here has its rules version.</summary>
    public const int OtherRulesStatus = 422;
}
