/*
 * Serves small HTML pages for people who follow a link out of the game: an invoice with pay and
 * cancel buttons, and a form for a new password. A GET shows the form and a POST to a related path
 * performs the change through MoneyService or AccountService. The key or token in the path is what
 * identifies the invoice or reset request; no bearer token is read. Page wraps each body in the
 * shared layout, and E encodes text placed inside it.
 */
using System.Net;
using Wrenmark.Server.Game;
using Wrenmark.Server.Storage;

namespace Wrenmark.Server.Http;

/// <summary>The browser pages: the simulated payment page and the password reset link.</summary>
internal static class PageRoutes
{
    public static void Map(WebApplication app, AccountService accounts, MoneyService money)
    {
        app.MapGet("/pay/{key}", async (HttpContext ctx, string key) =>
        {
            var invoice = await money.FindInvoiceAsync(key);
            if (invoice is null)
            {
                await Reply.HtmlAsync(ctx, Page("Payment not found", "<p>There is no such payment.</p>"), 404);
                return;
            }
            // Title and description may hold stored text, so both are encoded before they join the
            // markup.
            var body = $"<p class=\"note\">This is a simulation of the {E(Title(invoice))} payment page. " +
                       "No payment system is contacted and no money moves.</p>" +
                       $"<p>{E(Describe(invoice))}</p><p class=\"amount\">${invoice.UsdCents / 100m:0.00}</p>";
            // Buttons appear just while the invoice is pending. The form actions are relative:
            // from /pay/K, "K/pay" resolves to /pay/K/pay, so a trailing slash on the page's
            // address would break them.
            body += invoice.Status == InvoiceStatus.Pending
                ? $"<form method=\"post\" action=\"{E(key)}/pay\"><button>Pay</button></form>" +
                  $"<form method=\"post\" action=\"{E(key)}/cancel\"><button>Cancel</button></form>"
                : $"<p>This payment is {(invoice.Status == InvoiceStatus.Paid ? "paid" : "cancelled")}.</p>";
            await Reply.HtmlAsync(ctx, Page("Payment", body));
        });

        app.MapPost("/pay/{key}/pay", async (HttpContext ctx, string key) =>
        {
            var settled = await money.PayAsync(key);
            // Repeating the post, for example by reloading the page, lands in the AlreadySettled
            // branch, where the invoice's status tells paid from cancelled.
            await Settled(ctx, settled, s => s.AlreadySettled
                ? (s.Invoice.Status == InvoiceStatus.Paid ? "This payment was already made; nothing more was charged or credited." : "This payment was cancelled.")
                : $"Payment done: {s.Outcome}. You can go back to the game.");
        });

        app.MapPost("/pay/{key}/cancel", async (HttpContext ctx, string key) =>
        {
            var settled = await money.CancelAsync(key);
            await Settled(ctx, settled, s => s.AlreadySettled
                ? (s.Invoice.Status == InvoiceStatus.Paid ? "This payment was already made." : "This payment was already cancelled.")
                : "Payment cancelled. You can go back to the game.");
        });

        // The token is not looked up here, so an expired link still shows the form and is turned
        // down on posting. The relative action resolves back to this same path.
        app.MapGet("/reset/{token}", async (HttpContext ctx, string token) =>
            await Reply.HtmlAsync(ctx, Page("New password",
                $"<form method=\"post\" action=\"{E(token)}\"><label>New password <input type=\"password\" name=\"password\" " +
                $"minlength=\"{Rules.MinPasswordLength}\" required></label><button>Save</button></form>")));

        app.MapPost("/reset/{token}", async (HttpContext ctx, string token) =>
        {
            var form = await Forms.ReadAsync(ctx);
            bool changed;
            try
            {
                changed = await accounts.ResetPasswordAsync(token, form.Text("password"));
            }
            catch (GameError error)
            {
                // Caught here so that the browser gets a page; left alone, the middleware would
                // answer with JSON. The first field message is preferred, with the general message
                // as fallback, and the status is 400 whatever the error carried.
                await Reply.HtmlAsync(ctx, Page("New password", $"<p>{E(error.Body.Errors?.Values.First()[0] ?? error.Message)}</p>"), 400);
                return;
            }
            await Reply.HtmlAsync(ctx, changed
                ? Page("New password", "<p>Your password has been changed. Sign in with it in the game.</p>")
                : Page("New password", "<p>This link has expired or was already used.</p>"), changed ? 200 : 400);
        });
    }

    /// <summary>
    /// Shared ending for pay and cancel: null means no invoice has that key, and text is called
    /// just for a real settlement.
    /// </summary>
    private static Task Settled(HttpContext ctx, MoneyService.Settlement? settled, Func<MoneyService.Settlement, string> text) =>
        settled is null
            ? Reply.HtmlAsync(ctx, Page("Payment not found", "<p>There is no such payment.</p>"), 404)
            : Reply.HtmlAsync(ctx, Page("Payment", $"<p>{E(text(settled))}</p>"));

    /// <summary>
    /// A payment system missing from the table is shown by its stored name, so older invoices still
    /// render.
    /// </summary>
    private static string Title(InvoiceRow invoice) =>
        MoneyService.PaymentSystems.TryGetValue(invoice.PaymentSystem, out var ps) ? ps.Title : invoice.PaymentSystem;

    private static string Describe(InvoiceRow invoice) => invoice.Kind switch
    {
        InvoiceKind.Coins => $"{invoice.Coins} coins for Wrenmark",
        InvoiceKind.Cell => $"A new cell at ({invoice.PosX}, {invoice.PosY}) for Wrenmark",
        _ => "A chicken for Wrenmark",
    };

    private static string E(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// The title is encoded here but body is inserted as markup, so callers must encode any values
    /// they put in it.
    /// </summary>
    private static string Page(string title, string body) =>
        "<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\">" +
        "<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">" +
        $"<title>{E(title)} · Wrenmark</title><style>" +
        "body{font-family:sans-serif;max-width:28em;margin:2em auto;padding:0 1em}" +
        ".note{background:#fff4cc;padding:.6em;border-radius:.3em}.amount{font-size:2em}" +
        "form{display:inline-block;margin-right:1em}button{font-size:1.2em;padding:.4em 1.2em}" +
        $"</style></head><body><h1>{E(title)}</h1>{body}</body></html>";
}
