using System.Text.Json;
using DigitRun.Engine;
using DigitRun.Platform;

namespace DigitRun.Platform.Tests;

/// <summary>The stored consent decision goes through a generated serializer: the same file, byte for byte, as the shared reflection rules wrote.</summary>
public class ConsentJsonTests
{
    [Theory]
    [InlineData("{\"version\":1,\"consentStatus\":3,\"privacyOptionsRequirementStatus\":1,\"decision\":1,\"eea\":true}",
        "{\"version\":1,\"consentStatus\":3,\"privacyOptionsRequirementStatus\":1,\"decision\":1,\"eea\":true}")]
    [InlineData("{\"eea\":false,\"decision\":2.0,\"consentStatus\":1,\"later\":[1]}",
        "{\"version\":1,\"consentStatus\":1,\"privacyOptionsRequirementStatus\":0,\"decision\":2,\"eea\":false}")]
    public void A_stored_decision_reads_leniently_and_is_written_as_before(string text, string written)
    {
        var stored = Json.Deserialize(text, ConsentJsonContext.Stored);
        Assert.Equal(written, Json.Serialize(stored, ConsentJsonContext.Stored));
        Assert.Equal(written, Json.Serialize(stored));
        var reflected = Json.Options.GetTypeInfo(typeof(StoredConsent)).Properties.OrderBy(p => p.Order).Select(p => p.Name);
        Assert.Equal(reflected, ConsentJsonContext.Stored.Properties.OrderBy(p => p.Order).Select(p => p.Name));
    }

    [Fact]
    public void A_fraction_for_a_status_is_refused()
    {
        Assert.False(Json.TryDeserialize("{\"consentStatus\":1.5}", ConsentJsonContext.Stored, out _, out var error));
        Assert.NotEmpty(error);
        Assert.Throws<JsonException>(() => Json.Deserialize("null", ConsentJsonContext.Stored));
    }
}
