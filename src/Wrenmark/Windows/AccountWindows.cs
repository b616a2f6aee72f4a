/*
 * Supplies the templates for the account windows and builds their object trees when a template is
 * run. A builder calls Window first to put the popup component on the root, then Body to make the
 * panel, then adds fields and buttons and stores the ones the popup needs in its fields. Enter
 * handlers are attached once the input fields are assigned, and the loader is made last. The three
 * forms have their own builders, while the notices share Notice and differ in type, terms and OK
 * handler. Window also attaches the Escape handling.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Windows;

/// <summary>Templates of the account windows: the three forms and the six notices, in the kit's style.</summary>
public static class AccountWindows
{
    private const float FormWidth = 960;
    /// <summary>
    /// Centred in a form 960 wide, a row of 760 leaves 100 on each side.
    /// </summary>
    private const float RowWidth = 760;

    /// <summary>
    /// Runs lazily, and enumerating it again makes new Template objects. The type paired with a
    /// form's template is written again inside its builder, so a change to one needs the same
    /// change to the other.
    /// </summary>
    public static IEnumerable<(PopUpType Type, Template Template)> Templates()
    {
        yield return (PopUpType.SignInUp, new Template("SignInUpPopUp", BuildSignInUp, rect: true));
        yield return (PopUpType.RegistrationRequired, new Template("RegistrationRequiredPopUp", BuildRegistration, rect: true));
        yield return (PopUpType.ResetPassword, new Template("ResetPasswordPopUp", BuildReset, rect: true));
        yield return Notice<ResetPasswordErrorPopUp>(PopUpType.ResetPasswordError, "ResetPasswordErrorPopUp", "Reset.Error.Title", "Reset.Error.Message", w => w.Hide);
        yield return Notice<ResetPasswordSuccessPopUp>(PopUpType.ResetPasswordSuccess, "ResetPasswordSuccessPopUp", "Reset.Success.Title", "Reset.Success.Message", w => w.Hide);
        yield return Notice<EmailCheckPopUp>(PopUpType.EmailCheck, "EmailCheckPopUp", "EmailCheck.Title", "EmailCheck.Message", w => w.Hide);
        // From here on OK runs the popup's own OnHideClick, while the notices above use plain
        // Hide. The close button calls Hide in both groups, because Body wires it.
        yield return Notice<PlayerNotFoundPopUp>(PopUpType.PlayerNotFound, "PlayerNotFoundPopUp", "PlayerNotFound.Title", "PlayerNotFound.Message", w => w.OnHideClick);
        yield return Notice<PasswordErrorPopUp>(PopUpType.PasswordError, "PasswordErrorPopUp", "PasswordError.Title", "PasswordError.Message", w => w.OnHideClick);
        yield return Notice<EmailNoUniquePopUp>(PopUpType.EmailNoUnique, "EmailNoUniquePopUp", "EmailNoUnique.Title", "EmailNoUnique.Message", w => w.OnHideClick);
    }

    /// <summary>
    /// Positions are offsets from the middle of the panel, with y growing upwards. At height 1120
    /// the panel ends at -560; the hint at -470, 110 high, reaches down to -525, so a taller hint
    /// or a further row needs a larger size.
    /// </summary>
    private static void BuildSignInUp(GameObject root)
    {
        var size = new Vector2(FormWidth, 1120);
        var window = Window<SignInUpPopUp>(root, PopUpType.SignInUp, size);
        var body = Body(root, window, size, "SignIn.Title");

        window.EmailField = Field(body, "EmailField", "SignIn.Email", password: false, 350);
        window.PasswordField = Field(body, "PasswordField", "SignIn.Password", password: true, 210);
        // The box starts ticked, so a player who leaves it alone has chosen to be remembered.
        window.RememberMe = UiKit.Toggle(body.Transform, "", on: true, new Vector2(-80, 85), 600);
        window.RememberMe.GameObject.Name = "RememberMe";
        Localized(window.RememberMe.GetComponentInChildren<Text>()!, "SignIn.RememberMe");

        // The kit button starts with an empty text; Button names it, puts its label on the term
        // and returns the same instance, which lets the listener be chained.
        Button(UiKit.PrimaryButton(body.Transform, "", new Vector2(0, -70), new Vector2(RowWidth, UiKit.ButtonHeight)), "SignInButton", "SignIn.SignIn")
            .OnClick.AddListener(window.OnSignInButtonClick);
        Button(UiKit.ConfirmButton(body.Transform, "", new Vector2(0, -220), new Vector2(RowWidth, UiKit.ButtonHeight)), "SignUpButton", "SignIn.SignUp")
            .OnClick.AddListener(window.OnSignUpButtonClick);
        LinkButton(body, "ResetButton", "SignIn.Forgot", new Vector2(0, -370)).OnClick.AddListener(window.OnSignResetButtonClick);
        Hint(body, "SignIn.Hint", new Vector2(0, -470));

        // Has to follow the field assignments: the values are read at this call and nulls are
        // skipped, so an earlier call would leave Enter dead without any error.
        SubmitOnEnter(window.OnSignInButtonClick, window.EmailField, window.PasswordField);
        // Made after the body, so it comes later under the root and draws over it.
        window.Loader = MainScene.Loader(root.Transform);
    }

    private static void BuildRegistration(GameObject root)
    {
        var size = new Vector2(FormWidth, 1180);
        var window = Window<RegistrationRequiredPopUp>(root, PopUpType.RegistrationRequired, size);
        var body = Body(root, window, size, "Registration.Title");

        Message(body, "Registration.Message", new Vector2(0, 350), new Vector2(820, 170));
        // Input rows step down by 140 (175, 35, -105). The e-mail and password placeholders share
        // the sign-in form's terms, so rewording those changes both forms.
        window.EmailField = Field(body, "EmailField", "SignIn.Email", password: false, 175);
        window.PasswordField = Field(body, "PasswordField", "SignIn.Password", password: true, 35);
        window.PassConfirm = Field(body, "PassConfirm", "Registration.Confirm", password: true, -105);
        Button(UiKit.ConfirmButton(body.Transform, "", new Vector2(0, -290), new Vector2(RowWidth, UiKit.ButtonHeight)), "RegistrationButton", "Registration.Register")
            .OnClick.AddListener(window.OnRegistrationClick);
        Hint(body, "Registration.Hint", new Vector2(0, -430));

        SubmitOnEnter(window.OnRegistrationClick, window.EmailField, window.PasswordField, window.PassConfirm);
        window.Loader = MainScene.Loader(root.Transform);
    }

    private static void BuildReset(GameObject root)
    {
        var size = new Vector2(FormWidth, 860);
        var window = Window<ResetPasswordPopUp>(root, PopUpType.ResetPassword, size);
        var body = Body(root, window, size, "Reset.Title");

        Message(body, "Reset.Message", new Vector2(0, 210), new Vector2(820, 170));
        window.EmailField = Field(body, "EmailField", "SignIn.Email", password: false, 20);
        Button(UiKit.PrimaryButton(body.Transform, "", new Vector2(0, -190), new Vector2(RowWidth, UiKit.ButtonHeight)), "ResetButton", "Reset.Send")
            .OnClick.AddListener(window.OnResetButtonClick);

        // Enter in the only field does the same as the send button.
        SubmitOnEnter(window.OnResetButtonClick, window.EmailField);
        window.Loader = MainScene.Loader(root.Transform);
    }

    /// <summary>
    /// The popup does not exist until the template runs, so the OK handler is passed as a function
    /// from window to action. Type and terms are captured by the closure and reused on each run.
    /// </summary>
    private static (PopUpType, Template) Notice<T>(PopUpType type, string name, string title, string message, Func<T, Action> onOk)
        where T : PopUpBase, new() =>
        (type, new Template(name, root =>
        {
            var size = new Vector2(900, 680);
            var window = Window<T>(root, type, size);
            var body = Body(root, window, size, title);
            // The message spans y from -80 to 200, which keeps it above the button centred at
            // -210; a longer text has to fit those 280 units.
            Message(body, message, new Vector2(0, 60), new Vector2(780, 280));
            // onOk is called once per build, binding the click to this window instance.
            Button(UiKit.PrimaryButton(body.Transform, "", new Vector2(0, -210), new Vector2(420, UiKit.ButtonHeight)), "OkButton", "Notice.Ok")
                .OnClick.AddListener(onOk(window));
            window.Loader = MainScene.Loader(root.Transform);
        }, rect: true));

    // ---- the pieces every account window is made of ----

    internal static T Window<T>(GameObject root, PopUpType type, Vector2 size) where T : PopUpBase, new()
    {
        // Needs a root with a Rect, which is why the templates pass rect: true.
        root.Rect!.Size = size;
        var window = root.AddComponent<T>();
        window.Type = type;
        window.Intro = IntroAnimationType.ScaleUp;
        window.Outro = OutroAnimationType.ScaleDown;
        // The key component acts only on the window given here; with Window left null its Update
        // returns and Escape does nothing.
        root.AddComponent<AccountWindowKeys>().Window = window;
        return window;
    }

    /// <summary>The window's panel, its title and its close button; the close button hides the window.</summary>
    internal static GameObject Body(GameObject root, PopUpBase window, Vector2 size, string titleTerm)
    {
        // The lookups below depend on this call: closable must stay true for CloseButton to be
        // found, and both children are found by name.
        var body = UiKit.Panel(root.Transform, size, titleTerm, closable: true, name: "Body");
        Localized(body.FindChild("Title")!.GetComponent<Text>()!, titleTerm);
        var close = body.FindChild("CloseButton")!;
        close.GetComponent<Button>()!.OnClick.AddListener(window.Hide);
        window.Body = body;
        window.CloseButton = close;
        return body;
    }

    internal static InputField Field(GameObject body, string name, string placeholderTerm, bool password, float y)
    {
        var field = UiKit.InputRow(body.Transform, "", password, new Vector2(0, y), RowWidth);
        field.GameObject.Name = name;
        // Password rows keep the content type InputRow gave them.
        if (!password) field.ContentType = ContentType.Email;
        // The cast throws if the kit's placeholder is ever something other than a Text.
        Localized((Text)field.Placeholder!, placeholderTerm);
        return field;
    }

    internal static Button Button(Button button, string name, string term)
    {
        button.GameObject.Name = name;
        Localized(button.GetComponentInChildren<Text>()!, term);
        return button;
    }

    /// <summary>A quiet text button for a secondary action.</summary>
    private static Button LinkButton(GameObject body, string name, string term, Vector2 position)
    {
        var root = UiKit.Node(body.Transform, name, position, new Vector2(RowWidth, 90));
        var hit = root.AddComponent<Image>();
        hit.Color = Engine.Media.Color.Clear;
        var label = UiKit.Label(root.Transform, "", UiKit.BodySize, Palette.WoodDark, bold: true, TextAnchor.MiddleCenter, new Vector2(RowWidth, 90));
        Localized(label, term);
        var button = root.AddComponent<Button>();
        // The label is what gets tinted, since the image behind it is clear and only widens the
        // hit area to the full row.
        button.TargetGraphic = label;
        button.Colors = UiKit.ButtonTints;
        return button;
    }

    internal static Text Message(GameObject body, string term, Vector2 position, Vector2 box)
    {
        var text = UiKit.Label(body.Transform, "", UiKit.BodySize + 4, UiKit.TextColor, bold: false, TextAnchor.MiddleCenter, box, position);
        text.GameObject.Name = "Message";
        return Localized(text, term);
    }

    private static void Hint(GameObject body, string term, Vector2 position)
    {
        var text = UiKit.Label(body.Transform, "", UiKit.BodySize - 6, UiKit.TextColor.WithAlpha(0.7f), bold: false, TextAnchor.MiddleCenter, new Vector2(820, 110), position);
        text.GameObject.Name = "Hint";
        Localized(text, term);
    }

    internal static Text Localized(Text text, string term)
    {
        var label = text.GameObject.AddComponent<TermLabel>();
        label.Term = term;
        label.Target = text;
        return text;
    }

    /// <summary>
    /// The submitted text is dropped because the handler takes no argument. Null fields are passed
    /// over.
    /// </summary>
    private static void SubmitOnEnter(Action submit, params InputField?[] fields)
    {
        foreach (var field in fields) field?.OnSubmit.AddListener(_ => submit());
    }
}
