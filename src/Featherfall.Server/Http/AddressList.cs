using System.Net;

namespace Featherfall.Server.Http;

/// <summary>
/// A setting naming networks, as "10.0.0.0/8, ::1/128" (a bare address is a network of one), or "any". Parsed at
/// start, so a typo stops the server with its reason instead of opening or closing something by surprise.
/// </summary>
public sealed class AddressList
{
    private readonly IPNetwork[]? m_networks;

    private AddressList(IPNetwork[]? networks) => m_networks = networks;

    public static bool TryParse(string? text, out AddressList list, out string? error)
    {
        list = new([]);
        error = null;
        if (string.IsNullOrWhiteSpace(text)) return true;
        if (text.Trim().Equals("any", StringComparison.OrdinalIgnoreCase))
        {
            list = new(null);
            return true;
        }
        var networks = new List<IPNetwork>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (IPNetwork.TryParse(part, out var network))
            {
                networks.Add(network);
            }
            else if (IPAddress.TryParse(part, out var address))
            {
                networks.Add(new(address, address.GetAddressBytes().Length * 8));
            }
            else
            {
                error = $"\"{part}\" is neither an address nor a network such as 10.0.0.0/8";
                return false;
            }
        }
        list = new([.. networks]);
        return true;
    }

    public bool Contains(IPAddress? address)
    {
        if (m_networks is null) return true;
        if (address is null) return false;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        foreach (var network in m_networks)
            if (network.Contains(address)) return true;
        return false;
    }

    public IEnumerable<IPNetwork> Networks => m_networks ?? [];
}
