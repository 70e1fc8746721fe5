using System.Text;
using Microsoft.AspNetCore.WebUtilities;

namespace Vimbledrop.Tests.Support;

/// <summary>Reads the form body of a recorded request.</summary>
internal static class Wire
{
    /// <summary>The form fields in the order sent (names and values percent-decoded).</summary>
    public static List<KeyValuePair<string, string>> Fields(LoopbackServer.Request request)
    {
        var fields = new List<KeyValuePair<string, string>>();
        var reader = new FormReader(request.Body);
        while (reader.ReadNextPair() is { } pair) fields.Add(new(pair.Key, pair.Value));
        return fields;
    }

    /// <summary>The JSON text carried Base64-encoded in the single field "params".</summary>
    public static string ParamsJson(LoopbackServer.Request request)
    {
        var fields = Fields(request);
        var only = Assert.Single(fields);
        Assert.Equal("params", only.Key);
        return Encoding.UTF8.GetString(Convert.FromBase64String(only.Value));
    }
}
