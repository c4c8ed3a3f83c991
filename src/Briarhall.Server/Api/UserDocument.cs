using Briarhall.Server.Storage;

namespace Briarhall.Server.Api;

/// <summary>The user document the sign-in reads: the account's names and stored client version.</summary>
internal static class UserDocument
{
    public static IResult For(Account account) => Answer.Rows([new Dictionary<string, string>
    {
        ["version"] = account.Version,
        ["first_name"] = account.FirstName,
        ["last_name"] = account.LastName,
        ["home_name"] = account.HomeName,
        ["group_name"] = account.GroupName,
    }]);
}
