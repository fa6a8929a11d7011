using System.Globalization;
using Protocol;

namespace Game.App;

/// <summary>One device as the list shows it, with the reason it cannot be removed (null when it can).</summary>
public sealed record DeviceRow(string DeviceId, string Name, string Bound, string LastUsed, bool IsThis, bool SignedIn, string? RefusalKey)
{
    public bool CanRevoke => RefusalKey is null;
}

/// <summary>What the devices popup shows.</summary>
public enum DevicesPhase
{
    Loading,
    LoadFailed,
    List,
    /// <summary>The yes/no question over the list or the code field.</summary>
    Asking,
    /// <summary>A removal or a binding is with the server.</summary>
    Waiting,
    LinkLoading,
    LinkCode,
    EnterCode,
}

/// <summary>
/// The rules of the devices popup, apart from drawing: the list in the player's language and time,
/// which device may be removed and why not, the question before a removal or a binding, and what
/// each answer of the server tells the player. Every result goes to <c>notice</c>; the popup redraws
/// on <see cref="Changed"/>.
/// </summary>
public sealed class DevicesFlow
{
    /// <summary>A binding code's life on the server.</summary>
    public const int LinkCodeMinutes = 5;
    public const int CodeLength = 32;

    private readonly IDeviceServices _devices;
    private readonly Func<string, string> _text;
    private readonly Action<string> _notice;
    private readonly string _nation;
    private readonly TimeZoneInfo _zone;
    private int _listCall;
    private DeviceRow? _asked;
    private string? _typedCode;
    private DevicesPhase _afterQuestion;

    /// <param name="text">a string of the table by its key, in the player's language</param>
    /// <param name="zone">the player's time zone (the machine's, unless a test gives one)</param>
    public DevicesFlow(IDeviceServices devices, Func<string, string> text, Action<string> notice, string nation, TimeZoneInfo? zone = null)
    {
        _devices = devices;
        _text = text;
        _notice = notice;
        _nation = nation;
        _zone = zone ?? TimeZoneInfo.Local;
    }

    public DevicesPhase Phase { get; private set; } = DevicesPhase.Loading;
    public IReadOnlyList<DeviceRow> Rows { get; private set; } = [];
    /// <summary>The question while <see cref="DevicesPhase.Asking"/>.</summary>
    public string Question { get; private set; } = "";
    /// <summary>The binding code, grouped for reading, while <see cref="DevicesPhase.LinkCode"/>.</summary>
    public string LinkCode { get; private set; } = "";
    /// <summary>What the code field says about the typed text.</summary>
    public string CodeStatus { get; private set; } = "";
    /// <summary>Raised after a binding succeeded: the game signs in again as the code's account.</summary>
    public event Action? Rebound;
    public event Action? Changed;

    /// <summary>Asks for the list again (when the popup opens, and after a removal).</summary>
    public void Load()
    {
        int call = ++_listCall;
        Set(DevicesPhase.Loading);
        _devices.List(list =>
        {
            // An older request's answer never replaces a newer one's.
            if (call != _listCall) return;
            if (list is null) { Set(DevicesPhase.LoadFailed); return; }
            Rows = ToRows(list, _text, _nation, _zone);
            Set(DevicesPhase.List);
        });
    }

    /// <summary>The removal button of a row: the question, or the reason it cannot be removed.</summary>
    public void AskRevoke(string deviceId)
    {
        if (Phase != DevicesPhase.List || Rows.FirstOrDefault(r => r.DeviceId == deviceId) is not { } row) return;
        if (row.RefusalKey is { } why) { _notice(_text(why)); return; }
        _asked = row;
        _afterQuestion = DevicesPhase.List;
        Question = string.Format(_text("STR_DEVICES_ASK_REVOKE"), row.Name);
        Set(DevicesPhase.Asking);
    }

    public void ShowLinkCode()
    {
        if (Phase != DevicesPhase.List) return;
        Set(DevicesPhase.LinkLoading);
        _devices.LinkCode(code =>
        {
            if (Phase != DevicesPhase.LinkLoading) return;
            if (code is null) { _notice(_text("STR_DEVICES_LINK_FAILED")); Set(DevicesPhase.List); return; }
            LinkCode = Group(code);
            Set(DevicesPhase.LinkCode);
        });
    }

    public void StartEnteringCode()
    {
        if (Phase is not (DevicesPhase.List or DevicesPhase.LoadFailed)) return;
        CodeStatus = "";
        Set(DevicesPhase.EnterCode);
    }

    /// <summary>The field changed: what was said about the last code no longer holds (the popup clears its caption itself).</summary>
    public void ClearCodeStatus() => CodeStatus = "";

    /// <summary>The typed code: refused as it stands, or the question before this device leaves its account.</summary>
    public void SubmitCode(string typed)
    {
        if (Phase != DevicesPhase.EnterCode) return;
        var code = NormaliseCode(typed);
        if (code is null)
        {
            CodeStatus = _text("STR_DEVICES_ENTER_BAD");
            Changed?.Invoke();
            return;
        }
        _typedCode = code;
        _asked = null;
        _afterQuestion = DevicesPhase.EnterCode;
        // Without a list the account may well have this device alone: the stronger warning then.
        bool onlyDevice = Rows.Count <= 1;
        Question = _text(onlyDevice ? "STR_DEVICES_ASK_BIND_LAST" : "STR_DEVICES_ASK_BIND");
        Set(DevicesPhase.Asking);
    }

    /// <summary>The answer to the question on screen.</summary>
    public void Answer(bool yes)
    {
        if (Phase != DevicesPhase.Asking) return;
        if (!yes) { Set(_afterQuestion); return; }
        Set(DevicesPhase.Waiting);
        if (_asked is { } row) _devices.Revoke(row.DeviceId, code => Revoked(row, code));
        else if (_typedCode is { } code) _devices.BindWithCode(code, ok => BoundWith(ok));
    }

    private void Revoked(DeviceRow row, int code)
    {
        switch (code)
        {
            case ReturnCodes.Ok:
                _notice(string.Format(_text("STR_DEVICES_REVOKED"), row.Name));
                Load();
                break;
            case ReturnCodes.Refused:
                _notice(_text("STR_DEVICES_REVOKE_REFUSED"));
                Load();
                break;
            case ReturnCodes.SignInRefused:
                _notice(_text("STR_DEVICES_NOT_SIGNED_IN"));
                Set(DevicesPhase.List);
                break;
            default:
                _notice(_text("STR_DEVICES_NO_ANSWER"));
                Set(DevicesPhase.List);
                break;
        }
    }

    private void BoundWith(bool ok)
    {
        if (!ok)
        {
            _notice(_text("STR_DEVICES_BIND_REFUSED"));
            Set(DevicesPhase.EnterCode);
            return;
        }
        _notice(_text("STR_DEVICES_BOUND_OK"));
        Rebound?.Invoke();
    }

    /// <summary>Back from the question, the code or the code field; false when the list is shown (the popup closes).</summary>
    public bool Back()
    {
        switch (Phase)
        {
            case DevicesPhase.Asking: Answer(false); return true;
            // The other device may have used the code by now: the list is asked for again.
            case DevicesPhase.LinkCode or DevicesPhase.LinkLoading: Load(); return true;
            case DevicesPhase.EnterCode: Set(Rows.Count > 0 ? DevicesPhase.List : DevicesPhase.LoadFailed); return true;
            default: return false;
        }
    }

    private void Set(DevicesPhase phase)
    {
        Phase = phase;
        Changed?.Invoke();
    }

    // ---- rules ----

    /// <summary>The rows in the server's order; this device and the account's last one cannot be removed.</summary>
    public static IReadOnlyList<DeviceRow> ToRows(IReadOnlyList<Device_Info> list, Func<string, string> text, string nation, TimeZoneInfo zone) =>
        list.Select(d => new DeviceRow(
            d.Device_ID,
            string.Format(text("STR_DEVICES_NAME"), ShortName(d.Device_ID)),
            string.Format(text("STR_DEVICES_BOUND"), LocalTime(d.Bound, nation, zone)),
            d.Last_Used.Length == 0 ? text("STR_DEVICES_NEVER_USED") : string.Format(text("STR_DEVICES_LAST_USED"), LocalTime(d.Last_Used, nation, zone)),
            d.This,
            d.Signed_In,
            list.Count <= 1 ? "STR_DEVICES_CANT_LAST" : d.This ? "STR_DEVICES_CANT_THIS" : null)).ToList();

    /// <summary>The first eight letters of the device's name in two groups ("3F2A-9C1B"): enough to tell an account's few devices apart.</summary>
    public static string ShortName(string deviceId)
    {
        var s = deviceId.Length >= 8 ? deviceId[..8] : deviceId;
        s = s.ToUpperInvariant();
        return s.Length == 8 ? s[..4] + "-" + s[4..] : s;
    }

    /// <summary>
    /// A server time (Korean time on the wire) in the player's zone, written the player's way:
    /// "2027년 1월 3일 오후 10:05" or "Jan 3, 2027, 10:05 PM"; an unreadable time stays as it came.
    /// </summary>
    public static string LocalTime(string serverText, string nation, TimeZoneInfo zone)
    {
        if (!ServerTime.TryParse(serverText, out var korea)) return serverText;
        var utc = DateTime.SpecifyKind(korea - ServerTime.KoreaOffset, DateTimeKind.Utc);
        var t = TimeZoneInfo.ConvertTimeFromUtc(utc, zone);
        if (nation != "En")
        {
            int h12 = t.Hour % 12 == 0 ? 12 : t.Hour % 12;
            return string.Create(CultureInfo.InvariantCulture, $"{t.Year}년 {t.Month}월 {t.Day}일 {(t.Hour < 12 ? "오전" : "오후")} {h12}:{t.Minute:00}");
        }
        return t.ToString("MMM d, yyyy, h:mm tt", CultureInfo.InvariantCulture);
    }

    /// <summary>The code as the server issues it (32 lower-case hex digits), from what was typed with any spaces or dashes; null when it cannot be one.</summary>
    public static string? NormaliseCode(string typed)
    {
        var code = new string(typed.Where(c => !char.IsWhiteSpace(c) && c != '-').ToArray()).ToLowerInvariant();
        return code.Length == CodeLength && code.All(char.IsAsciiHexDigitLower) ? code : null;
    }

    /// <summary>A code in groups of four, two lines, so it can be read out and typed.</summary>
    public static string Group(string code)
    {
        var groups = Enumerable.Range(0, (code.Length + 3) / 4).Select(i => code.Substring(i * 4, Math.Min(4, code.Length - i * 4))).ToList();
        int half = (groups.Count + 1) / 2;
        return string.Join(' ', groups.Take(half)) + "\n" + string.Join(' ', groups.Skip(half));
    }
}
