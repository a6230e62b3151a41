using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// An ID token of the development provider with some claims changed, signed again with the
/// provider's own key (kept in its data folder): the one way to have a token that only its
/// expiry makes wrong.
/// </summary>
static class ReSignedToken
{
    public static string With(string idToken, string keysFile, Action<JsonObject> change)
    {
        var parts = idToken.Split('.');
        var header = JsonNode.Parse(Base64Url.DecodeFromChars(parts[0]))!.AsObject();
        var payload = JsonNode.Parse(Base64Url.DecodeFromChars(parts[1]))!.AsObject();
        change(payload);
        var key = JsonNode.Parse(File.ReadAllText(keysFile))!["signing"]![0]!;
        byte[] Part(string name) => Base64Url.DecodeFromChars(key[name]!.GetValue<string>());
        using var rsa = RSA.Create(new RSAParameters
        {
            Modulus = Part("n"), Exponent = Part("e"), D = Part("d"), P = Part("p"), Q = Part("q"),
            DP = Part("dp"), DQ = Part("dq"), InverseQ = Part("qi"),
        });
        string signed = Base64Url.EncodeToString(Encoding.UTF8.GetBytes(header.ToJsonString())) + "." +
            Base64Url.EncodeToString(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        byte[] signature = rsa.SignData(Encoding.ASCII.GetBytes(signed), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        return signed + "." + Base64Url.EncodeToString(signature);
    }
}
