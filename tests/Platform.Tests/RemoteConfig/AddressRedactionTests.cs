using DigitRun.Platform;

namespace DigitRun.Platform.Tests;

public sealed class AddressRedactionTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8087/", "http://127.0.0.1:8087/")]
    [InlineData("http://user:password@host/rc?api_key=K3Y", "http://host/rc?api_key=***")]
    [InlineData("https://user@host:8443/a/b", "https://host:8443/a/b")]
    [InlineData("https://host/t.json?api_key=abc&v=2&flag", "https://host/t.json?api_key=***&v=***&***")]
    [InlineData("http://host/?empty=&x=1", "http://host/?empty=&x=***")]
    [InlineData("http://u:p%40ss@host/p#token=zzz", "http://host/p#***")]
    [InlineData("http://a@b@host/", "http://host/")]
    [InlineData("host.example/path?key=secret", "host.example/path?key=***")]
    [InlineData("user:pw@host/path", "host/path")]
    [InlineData("ftp://me:pw@files/x", "ftp://files/x")]
    [InlineData("http://host/mail@me/x", "http://host/mail@me/x")]
    [InlineData("/data/templates/RemoteConfigTemplate.json", "/data/templates/RemoteConfigTemplate.json")]
    [InlineData("", "")]
    public void An_address_is_shown_without_its_user_information_and_query_values(string address, string shown)
    {
        Assert.Equal(shown, AddressRedaction.Redact(address));
    }

    [Fact]
    public void A_message_loses_every_secret_of_the_address_it_quotes()
    {
        const string address = "http://alice:hunter22@host:81/rc?api_key=SECRETKEY";
        string message = $"GET {address} failed; user alice:hunter22 and key SECRETKEY, address {new Uri(address).AbsoluteUri}";
        string scrubbed = AddressRedaction.Scrub(message, address);
        Assert.DoesNotContain("hunter22", scrubbed);
        Assert.DoesNotContain("SECRETKEY", scrubbed);
        Assert.Contains("http://host:81/rc?api_key=***", scrubbed);
    }

    [Fact]
    public void Addresses_that_differ_only_in_a_secret_have_different_fingerprints_that_hold_neither()
    {
        string a = AddressRedaction.Fingerprint("http://host/rc?api_key=ONE1");
        string b = AddressRedaction.Fingerprint("http://host/rc?api_key=TWO2");
        Assert.NotEqual(a, b);
        Assert.Equal(a, AddressRedaction.Fingerprint("http://host/rc?api_key=ONE1"));
        Assert.Equal(64, a.Length);
        Assert.DoesNotContain("ONE1", a);
    }
}
