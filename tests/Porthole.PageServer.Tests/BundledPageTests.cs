using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit;

namespace Porthole.PageServer.Tests;

/// <summary>The app's own page, as shipped in <c>src/Porthole.App/Assets/Web</c>, answered from its folder.</summary>
public sealed partial class BundledPageTests
{
    private static readonly string _repositoryRoot = FindRepositoryRoot();
    private static readonly string _webFolder = Path.Combine(_repositoryRoot, "src", "Porthole.App", "Assets", "Web");

    [GeneratedRegex("""\b(?:src|href)\s*=\s*"([^"]*)"|\burl\(\s*['"]?([^'")]*)|@import\s+['"]?([^'";\s]*)""")]
    private static partial Regex ResourceReference();

    [GeneratedRegex("""\b(?:https?|wss?|ftp):|(?<![:\w])//[a-z0-9-]+\.[a-z]""", RegexOptions.IgnoreCase)]
    private static partial Regex NetworkAddress();

    [Fact]
    public void The_page_is_served_and_every_resource_it_loads_is_local_and_served()
    {
        var folder = new PageFolder(_webFolder);

        var page = folder.Respond("GET", "/");
        Assert.Equal(200, page.StatusCode);
        var html = Encoding.UTF8.GetString(page.Body);
        var loaded = new List<string>();
        foreach (var reference in References(html))
        {
            if (reference.StartsWith("data:", StringComparison.Ordinal) || IsExternalLink(reference))
            {
                continue;
            }

            Assert.False(Uri.TryCreate(reference, UriKind.Absolute, out _), $"the page loads {reference}");
            Assert.False(reference.StartsWith("//", StringComparison.Ordinal), $"the page loads {reference}");
            loaded.Add(reference);
        }

        Assert.Equal(["app.js", "style.css"], loaded.Order(StringComparer.Ordinal));
        foreach (var resource in loaded)
        {
            var response = folder.Respond("GET", "/" + resource);
            Assert.Equal(200, response.StatusCode);
            var text = Encoding.UTF8.GetString(response.Body);
            Assert.All(References(text), reference => Assert.StartsWith("data:", reference, StringComparison.Ordinal));
            Assert.DoesNotMatch(NetworkAddress(), text);
        }
    }

    [Fact]
    public void The_page_links_to_the_three_schemes_the_app_hands_to_the_system()
    {
        var html = File.ReadAllText(Path.Combine(_webFolder, "index.html"));

        var links = References(html).Where(IsExternalLink).Order(StringComparer.Ordinal);

        Assert.Equal(["mailto:hello@example.com", "sms:+15550100", "tel:+15550100"], links);
    }

    [Fact]
    public void The_page_reports_with_the_scheme_argument_and_keys_the_app_is_set_up_for()
    {
        var script = File.ReadAllText(Path.Combine(_webFolder, "app.js"));
        var web = ReadWebSettings();

        Assert.Contains($"const BRIDGE_SCHEME = \"{web.GetProperty("BridgeScheme").GetString()}\";", script, StringComparison.Ordinal);
        Assert.Contains($"const REPORT_ARGUMENT = \"{web.GetProperty("ReportArgument").GetString()}\";", script, StringComparison.Ordinal);
        var keys = web.GetProperty("ReportKeys").EnumerateArray().Select(key => key.GetString()).ToArray();
        Assert.Contains(
            $"const REPORT_KEYS = Object.freeze({{ name: \"{keys[0]}\", value: \"{keys[1]}\", detail: \"{keys[2]}\" }});",
            script,
            StringComparison.Ordinal);
    }

    private static bool IsExternalLink(string reference) =>
        reference.StartsWith("mailto:", StringComparison.Ordinal)
        || reference.StartsWith("tel:", StringComparison.Ordinal)
        || reference.StartsWith("sms:", StringComparison.Ordinal);

    private static IEnumerable<string> References(string text) =>
        ResourceReference().Matches(text).Select(match => match.Groups.Values.Skip(1).First(group => group.Success).Value);

    private static JsonElement ReadWebSettings()
    {
        var path = Path.Combine(_repositoryRoot, "src", "Porthole.Desktop", "porthole.settings.json");
        using var settings = JsonDocument.Parse(
            File.ReadAllText(path),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return settings.RootElement.GetProperty("Web").Clone();
    }

    private static string FindRepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Porthole.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException($"No Porthole.slnx above {AppContext.BaseDirectory}.");
    }
}
