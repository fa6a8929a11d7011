using Protocol;
using Server.Endpoints;
using Server.Storage;

namespace Server.Tests;

/// <summary>
/// The session check remembers the current key once it has seen it: what it answers must not depend on
/// whether the key came from a login in this process, from the stored hash after a restart, or from memory.
/// </summary>
public sealed class SessionCheckTests : DatabaseTest
{
    private const string User = "holder";

    public SessionCheckTests() => AddAccount(User);

    /// <summary>A login: the new key's hash is stored, then the instance that served it remembers it.</summary>
    private string Login(Sessions? serving)
    {
        var key = Sessions.NewKey();
        Db.WriteAsync(d => { Sessions.Replace(d, User, key, At); return 0; }).Wait();
        serving?.Remember(User, key);
        return key;
    }

    [Fact]
    public void A_stored_key_is_accepted_after_a_restart_and_hears_9999_once_replaced()
    {
        var first = Login(null);
        var restarted = new Sessions(Db);
        // The first check proves the key by its hash, the second by the key it then remembers.
        Assert.Equal(ReturnCodes.Ok, restarted.Check(User, first));
        Assert.Equal(ReturnCodes.Ok, restarted.Check(User, first));

        var second = Login(restarted);
        Assert.Equal(ReturnCodes.SessionReplaced, restarted.Check(User, first));
        Assert.Equal(ReturnCodes.Ok, restarted.Check(User, second));
        Assert.Equal(ReturnCodes.SessionReplaced, new Sessions(Db).Check(User, first));
    }

    [Fact]
    public void Wrong_keys_are_refused_whatever_the_check_remembers()
    {
        var sessions = new Sessions(Db);
        var key = Login(sessions);
        var sameLength = new string(key.Select(c => c == '0' ? '1' : '0').ToArray());
        foreach (var check in new[] { sessions, new Sessions(Db) })
        {
            Assert.Equal(ReturnCodes.NoSession, check.Check(User, sameLength));
            Assert.Equal(ReturnCodes.NoSession, check.Check(User, key + "0"));
            Assert.Equal(ReturnCodes.NoSession, check.Check(User, key.ToUpperInvariant()));
            Assert.Equal(ReturnCodes.NoSession, check.Check(User, ""));
            Assert.Equal(ReturnCodes.NoSession, check.Check("someone-else", key));
            Assert.Equal(ReturnCodes.Ok, check.Check(User, key));
        }
    }
}
