namespace CityMissions.Engine.Platform;
/// <summary>
/// Decides whether an address may be handed to the system's opener: absolute http or https only, with a
/// host, and none of the characters a shell or an opener script could read as commands.
/// </summary>
public static class AddressCheck
{
    // '&' separates query values, so it is allowed after '?' only.
    private const string Forbidden = "`$;|<>\"'\\(){}!*^";

    /// <summary>True when the address is safe to open; otherwise <paramref name="reason"/> says why.</summary>
    public static bool IsSafe(string? address, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrEmpty(address)) { reason = "the address is empty"; return false; }
        if (address.Length > 2048) { reason = "the address is too long"; return false; }
        int query = address.IndexOf('?');
        for (int i = 0; i < address.Length; i++)
        {
            char c = address[i];
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c > '~') { reason = "the address holds spaces, control or non-ASCII characters"; return false; }
            if (Forbidden.Contains(c) || (c == '&' && (query < 0 || i < query))) { reason = $"the address holds the character '{c}'"; return false; }
        }
        if (address.StartsWith('-')) { reason = "the address starts with '-'"; return false; }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) { reason = "not an absolute address"; return false; }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) { reason = $"the scheme '{parsed.Scheme}' is not http or https"; return false; }
        if (string.IsNullOrEmpty(parsed.Host)) { reason = "the address has no host"; return false; }
        if (!string.IsNullOrEmpty(parsed.UserInfo)) { reason = "the address carries a user name"; return false; }
        uri = parsed;
        reason = "";
        return true;
    }
}
