/*
 * Checks the beta login gate and the user agreement panel of the title screen. Two tests call
 * static helpers for signatures and for account and e-mail rules. The long test runs a gated title
 * in a TitleTestBed against a local ServiceServer, whose handler recomputes each signature with
 * the same secret, and follows one account from refusal through binding to login. Its steps build
 * on each other: the handler's set of bound accounts decides whether a login succeeds, so the bind
 * must come first. The last test drives the agreement panel through its links, the account
 * deletion and the logout.
 */
using System.Security.Cryptography;
using System.Text;
using System.Web;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Services;
using Lanternfall.Game.Tests.Title;
using Lanternfall.Game.UI;
using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.Tests.Services;

public sealed class BetaGateTests
{
    private const string Secret = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Hashes the UTF-8 bytes and gives 32 lower-case hex digits, computed apart from GameBetaAPI
    /// so the tests compare two separate calculations.
    /// </summary>
    private static string Md5(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(s)));

    [Fact]
    public void The_signature_is_the_md5_of_secret_names_values_secret_in_insertion_order()
    {
        // Names and values are joined without any separator, so these three pairs hash as the
        // secret, then accountab.capp_id77ts100, then the secret again.
        var p = new List<KeyValuePair<string, string>> { new("account", "ab.c"), new("app_id", "77"), new("ts", "100") };
        Assert.Equal(Md5(Secret + "accountab.capp_id77ts100" + Secret), GameBetaAPI.gen_signature(p, Secret));
        // Same pairs with the first two swapped: code that sorted the names before hashing would
        // give equal signatures and fail the next assertion.
        var swapped = new List<KeyValuePair<string, string>> { new("app_id", "77"), new("account", "ab.c"), new("ts", "100") };
        Assert.NotEqual(GameBetaAPI.gen_signature(p, Secret), GameBetaAPI.gen_signature(swapped, Secret));
        Assert.Equal("account=ab.c&app_id=77&ts=100&sign=" + GameBetaAPI.gen_signature(p, Secret), GameBetaAPI.SignedQuery(new(p), Secret));
    }

    [Theory]
    [InlineData("player.one", true)]
    [InlineData("Abc123", true)]
    [InlineData("play_er", false)]
    [InlineData("", false)]
    [InlineData("名字", false)]
    public void Account_names_are_ascii_letters_digits_and_dots(string account, bool ok) => Assert.Equal(ok, KetraLoginPanel.IsAccount(account));

    /// <summary>
    /// The refused rows each break one rule: .org is not an accepted ending, "com" alone is a
    /// single label after the @, and the last has a space in its local part.
    /// </summary>
    [Theory]
    [InlineData("a.b-c_d@mail.example.com", true)]
    [InlineData("me@qq.cn", true)]
    [InlineData("me@host.net", true)]
    [InlineData("me@host.org", false)]
    [InlineData("me@com", false)]
    [InlineData("me @host.com", false)]
    public void E_mail_addresses_need_two_labels_ending_in_com_cn_or_net(string email, bool ok) => Assert.Equal(ok, KetraLoginPanel.IsEmail(email));

    /// <summary>The gate in a gated title against a beta service stand-in that checks every signature.</summary>
    [Fact]
    public void The_gate_rejects_bad_names_binds_and_logs_in_against_the_beta_service_once_per_process()
    {
        var bound = new HashSet<string>();
        var seen = new List<ServiceServer.Request>();
        // The handler runs on the server's task rather than the test's thread, so it locks each
        // collection it touches. It answers code 7 for a bad signature, 3 for an account not yet
        // bound and 0 for success.
        using var server = new ServiceServer(r =>
        {
            lock (seen) seen.Add(r);
            // A GET carries its pairs after the question mark, a POST in its body; both then go
            // through the same signature check.
            string query = r.Method == "GET" ? r.PathAndQuery[(r.PathAndQuery.IndexOf('?') + 1)..] : r.Body;
            // Splitting into at most two parts keeps any further equals sign inside the value.
            // Nothing is URL-decoded, so the signature has to match the text exactly as it
            // travels.
            var pairs = query.Split('&').Select(p => p.Split('=', 2)).ToList();
            var unsigned = pairs.Where(p => p[0] != "sign").Select(p => new KeyValuePair<string, string>(p[0], p[1])).ToList();
            // The sign pair is left out and the others are hashed in the order they arrived, so
            // the client must send its pairs in the order it signed them.
            bool signed = pairs.Any(p => p[0] == "sign" && p[1] == Md5(Secret + string.Concat(unsigned.Select(u => u.Key + u.Value)) + Secret));
            string account = pairs.First(p => p[0] == "account")[1];
            if (!signed) return ServiceServer.Reply.Json("{\"code\":7,\"msg\":\"bad sign\"}");
            if (r.PathAndQuery.StartsWith("/gamebeta/bind"))
            {
                lock (bound) bound.Add(account);
                return ServiceServer.Reply.Json("{\"code\":0,\"msg\":\"sent\"}");
            }
            lock (bound) return ServiceServer.Reply.Json(bound.Contains(account) ? "{\"code\":0,\"msg\":\"ok\"}" : "{\"code\":3,\"msg\":\"unbound\"}");
        });
        // The channel, address, secret and app id are set in beforeLoad because the gate has to
        // find them when the title comes up; the server is built first so that its BaseUrl is
        // known.
        using var bed = new TitleTestBed(beforeLoad: () =>
        {
            VersionStyle.Instance = new VersionStyle { Channel = eChannel.KetraTest };
            Settings.SetString(GameBetaAPI.BetaUrlKey, server.BaseUrl);
            SDKStyle.Instance.signSecret = Secret;
            SDKStyle.Instance.appId = "1001";
        });
        bed.Seconds(0.3);
        Assert.IsType<KetraLoginState>(bed.Controller.CurrentState);
        var gate = (KetraLoginPanel)Seam<ILoginPanel>.Current!;
        Assert.True(gate.GameObject.ActiveInHierarchy);

        gate.AccountInput!.Text = "abcdefghijklmnopq";          // 17 characters
        // The input keeps the first 16 characters, so only the final q is lost.
        Assert.Equal("abcdefghijklmnop", gate.AccountInput.Text);
        gate.AccountInput.Text = "bad_name";
        gate.LoginBtn!.OnClick.Invoke();
        Assert.Equal(Loc.Get(ServiceKeys.TipsAccountFormat), gate.TipsTxt!.Text);
        // No request was seen, so the name format is checked before anything is sent.
        Assert.Empty(seen);

        // The answer comes from the server's task in real time, so each check first sleeps a
        // millisecond to let it arrive, and the wait ends once the panel no longer reports
        // Waiting.
        void Await() => Assert.True(bed.Until(() =>
        {
            Thread.Sleep(1);
            return !gate.Waiting;
        }, 600));

        gate.AccountInput.Text = "tester.1";
        gate.LoginBtn.OnClick.Invoke();
        Await();
        Assert.Equal(Loc.Get(ServiceKeys.TipsNotBound), gate.TipsTxt.Text);

        gate.ToRegisterBtn!.OnClick.Invoke();
        Assert.Equal(LoginType.Register, gate.Type);
        gate.EmailInput!.Text = "tester@mail.example.org";
        gate.RegisterBtn!.OnClick.Invoke();
        Assert.Equal(Loc.Get(ServiceKeys.TipsEmailFormat), gate.TipsTxt.Text);
        gate.EmailInput.Text = "tester@mail.example.com";
        gate.RegisterBtn.OnClick.Invoke();
        Await();
        Assert.Equal(Loc.Get(ServiceKeys.TipsBindMailSent), gate.TipsTxt.Text);
        // A successful bind puts the panel back in login mode by itself, which is why the login
        // button can be pressed below without switching.
        Assert.Equal(LoginType.Login, gate.Type);
        // Single also proves that the refused .org address never led to a bind request.
        var bind = seen.Single(r => r.PathAndQuery == "/gamebeta/bind");
        Assert.Equal("POST", bind.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", bind.ContentType);
        Assert.Equal(new[] { "account", "app_id", "email", "ip", "ts", "version", "sign" }, bind.Body.Split('&').Select(p => p.Split('=')[0]));

        gate.LoginBtn.OnClick.Invoke();
        Await();
        Assert.True(bed.Until(() => bed.Controller.CurrentState is TitleMainMenuState, 5));
        Assert.True(KetraLoginPanel.IsSuccessLogin);
        Assert.Equal("tester.1", Settings.GetString(KetraLoginPanel.KetraAccountKey));
        // Two checks were sent, the refused one before the bind and this one, so the last is
        // taken.
        var check = seen.Last(r => r.PathAndQuery.StartsWith("/gamebeta/check?"));
        Assert.Equal("GET", check.Method);
        Assert.Equal(new[] { "account", "app_id", "ip", "ts", "version", "sign" },
            check.PathAndQuery[(check.PathAndQuery.IndexOf('?') + 1)..].Split('&').Select(p => p.Split('=')[0]));

        // Back to the title later in the process: no gate.
        int requests = seen.Count;
        SceneManager.LoadSceneNow(TitleScreenScene.Name);
        Assert.True(bed.Until(() => bed.Controller.CurrentState is TitleMainMenuState, 5));
        Assert.Equal(requests, seen.Count);
    }

    [Fact]
    public void The_agreement_panel_opens_pages_deletes_the_logged_in_account_and_logs_out_to_the_start()
    {
        using var bed = new TitleTestBed();
        bed.Seconds(1.2);
        var opened = new List<string>();
        // Addresses are collected in a list instead of reaching a real browser; their order is
        // what the indexes below rely on.
        SystemBrowser.Open = opened.Add;
        SDKStyle.Instance.privacyPolicyUrl = "https://legal.example/privacy";
        SDKStyle.Instance.deleteAccountUrl = "https://account.example/delete";
        SDKStyle.Instance.accountSalt = "salt";
        bed.Controller.optionsSetter!.ShowUserAgreementPanel();
        var panel = UserAgreementPanel.Instance!;
        Assert.True(panel.IsShown);
        panel.privacy_policyBtn!.OnClick.Invoke();
        Assert.Equal(new[] { "https://legal.example/privacy" }, opened);
        panel.user_agreementBtn!.OnClick.Invoke();     // no address in this edition: the offline note
        Assert.True(ConfirmController.Instance!.IsShown);
        ConfirmController.Instance.Close();

        panel.DeleteAccountBtn!.OnClick.Invoke();       // nobody logged in: nothing
        Assert.Single(opened);
        // Sets by hand the two statics that the delete button depends on, so no gate or service is
        // needed here.
        KetraLoginPanel.IsSuccessLogin = true;
        SDKStyle.nickname = "tester.1";
        panel.DeleteAccountBtn.OnClick.Invoke();
        // The token is the MD5 of the salt followed by the account name, and the address is the
        // second one opened because the press without a login added none.
        Assert.Equal("https://account.example/delete?uid=tester.1&token=" + Md5("salttester.1"), opened[1]);

        panel.LogoutBtn!.OnClick.Invoke();
        Assert.Equal(Loc.Get(LocalizationKeys.TipsLogout), ConfirmController.Instance.tipTMP!.Text);
        // Logging out only asks at first; the login flag is cleared and the loading scene entered
        // after the confirmation.
        ConfirmController.Instance.OnConfirm();
        bed.Seconds(0.1);
        Assert.Equal(LoadingScene.Name, SceneManager.ActiveScene.Name);
        Assert.False(KetraLoginPanel.IsSuccessLogin);
    }
}
