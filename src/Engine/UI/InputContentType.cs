namespace Engine.UI;

/// <summary>Which characters an input field accepts.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>Digits, with an optional leading minus.</summary>
    IntegerNumber,

    /// <summary>Digits with one decimal point and an optional leading minus.</summary>
    DecimalNumber,

    /// <summary>The letters A to Z (either case) and the digits.</summary>
    Alphanumeric,

    /// <summary>Letters, single spaces and one apostrophe; each word starts with a capital.</summary>
    Name,

    /// <summary>What an e-mail address may hold: letters, digits, one @, single dots and the address symbols.</summary>
    EmailAddress,
}
