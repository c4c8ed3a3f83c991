using Briarhall.Server.Storage;
using Briarhall.Story;

namespace Briarhall.Server.Api;

/// <summary>signup.php: a new account with the server's starting coins and slots.</summary>
internal static class SignupPhp
{
    public static void Map(RouteGroupBuilder api) => api.MapMethods("/" + ServerScripts.Signup, ApiEndpoints.Methods, HandleAsync);

    private static async Task<IResult> HandleAsync(HttpContext http, IGameStore store, ServerSettings settings)
    {
        if (await ApiRequest.ReadAsync(http) is not { } r || Check.Key(r, settings) is not { } key)
        {
            return Answer.Fail;
        }

        var first = Check.Name(r["first_name"]);
        var last = Check.Name(r["last_name"]);
        var home = Check.Name(r["home_name"]);
        var group = Check.Name(r["group_name"]);
        var version = Check.Version(r["version"]);
        if (first is null || last is null || home is null || group is null || version is null)
        {
            return Answer.Fail;
        }

        // The form's "coin" field is the client's idea of the starting balance; the server's setting decides.
        var account = await store.CreateAccountAsync(key, new UserNames(first, last, home, group), version, settings.StartingCoins, settings.StartingSlots);
        return account is null ? Answer.Fail : UserDocument.For(account);
    }
}
