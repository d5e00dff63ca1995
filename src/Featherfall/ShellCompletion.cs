namespace Featherfall;

/// <summary>
/// Completion scripts for the shells. Each asks the program itself through System.CommandLine's [suggest] directive,
/// so they never fall out of step with its options; where it suggests nothing (a file name), the shell's own applies.
/// </summary>
public static class ShellCompletion
{
    private const string Bash =
        """
        # bash completion for featherfall
        _featherfall() {
            local IFS=$'\n'
            COMPREPLY=($("${COMP_WORDS[0]}" "[suggest:${COMP_POINT}]" "${COMP_LINE}" 2>/dev/null))
        }
        complete -o default -F _featherfall featherfall

        """;

    private const string Zsh =
        """
        # zsh completion for featherfall
        _featherfall() {
            local -a items
            items=(${(f)"$(${words[1]} "[suggest:${CURSOR}]" "${BUFFER}" 2>/dev/null)"})
            if (( ${#items} )); then compadd -- $items; else _files; fi
        }
        compdef _featherfall featherfall

        """;

    /// <summary>The script for <paramref name="shell"/>, or null for a shell it has none for.</summary>
    public static string? Script(string shell) => shell switch
    {
        "bash" => Bash,
        "zsh" => Zsh,
        _ => null,
    };
}
