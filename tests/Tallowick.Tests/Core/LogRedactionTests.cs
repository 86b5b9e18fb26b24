/*
 * Checks that LogRedaction.Redact puts [redacted] in place of secret values and keeps the rest of
 * the line, including the word that introduces the value.
 */
namespace Tallowick.Tests.Core;

public sealed class LogRedactionTests
{
    /// <summary>
    /// A bare value ends at an ampersand, a comma or a space; a quoted one is masked together with
    /// its quotes and inner spaces.
    /// </summary>
    [Theory]
    [InlineData("Signed in with token abc.def.ghi", "Signed in with token [redacted]")]
    [InlineData("refresh_token=r1&user=7", "refresh_token=[redacted]&user=7")]
    [InlineData("""{"idToken":"eyJh bGc","uid":"u1"}""", """{"idToken":[redacted],"uid":"u1"}""")]
    [InlineData("password: hunter2, retry", "password: [redacted], retry")]
    [InlineData("CLIENT_SECRET='s3 cr3t'", "CLIENT_SECRET=[redacted]")]
    [InlineData("Authorization: Bearer xyz123", "Authorization: Bearer [redacted]")]
    [InlineData("key=AIza123 apiKey: k2 private_key = k3", "key=[redacted] apiKey: [redacted] private_key = [redacted]")]
    public void Secret_values_are_masked(string line, string expected) => Assert.Equal(expected, LogRedaction.Redact(line));

    /// <summary>
    /// "keys" and "monkey" contain "key" only as part of a longer word, so they must not trigger
    /// masking.
    /// </summary>
    [Theory]
    [InlineData("Duplicate keys found on Coins with ID 5")]
    [InlineData("monkey: 3 bananas")]
    [InlineData("Level 4 passed")]
    [InlineData("")]
    public void Ordinary_lines_are_left_alone(string line) => Assert.Equal(line, LogRedaction.Redact(line));
}
