using System.Globalization;
using System.Text;

namespace Surf.Names;

/// <summary>What a player's name shows and what it says: one rule for the game, which checks a name as it
/// is typed, and for its server, which checks it again whoever sends it (the server compiles this same
/// file). Folding brings a name to the plain lower-case letters a banned word is looked for in, however the
/// name dresses them up: full-width, mathematical, circled or accented forms, letters of other scripts
/// that look the same, combining marks, and blank or invisible characters between the letters.</summary>
internal static class NameFolding
{
    public const int MaxLength = 16;
    /// <summary>Combining marks one character may carry: enough for any language's accents (Vietnamese
    /// stacks two), not for a tower over the rows below it.</summary>
    public const int MaxMarksPerCharacter = 4;

    /// <summary>Letters and signs that draw nothing: a name of only these looks empty, and between
    /// letters they pass for a space.</summary>
    public static bool IsBlank(Rune r) => r.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800 or 0x180E or 0x034F
        or 0x17B4 or 0x17B5 or (>= 0x1D173 and <= 0x1D17A) or (>= 0xE0000 and <= 0xE0FFF);

    /// <summary>The name as it is kept: control and invisible formatting characters dropped, blank
    /// characters and runs of spaces made one space, no spaces at the ends, and at most
    /// <see cref="MaxMarksPerCharacter"/> combining marks on a character.</summary>
    public static string Clean(string? name)
    {
        var sb = new StringBuilder((name ?? "").Length);
        int marks = 0;
        foreach (var r in (name ?? "").EnumerateRunes())
        {
            var kind = Rune.GetUnicodeCategory(r);
            if (kind is UnicodeCategory.Control or UnicodeCategory.Format || r == Rune.ReplacementChar) continue;
            if (Rune.IsWhiteSpace(r) || IsBlank(r))
            {
                if (sb.Length > 0 && sb[^1] != ' ') sb.Append(' ');
                marks = 0;
                continue;
            }
            if (kind is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
            {
                if (++marks > MaxMarksPerCharacter) continue;
            }
            else marks = 0;
            sb.Append(r.ToString());
        }
        return sb.ToString().Trim();
    }

    /// <summary>What a player sees as characters (text elements: a letter with its marks is one).</summary>
    public static int Length(string name) => new StringInfo(name).LengthInTextElements;

    /// <summary>Whether some character of the name carries more than <see cref="MaxMarksPerCharacter"/> marks.</summary>
    public static bool StacksMarks(string name)
    {
        int marks = 0;
        foreach (var r in name.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(r) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
            {
                if (++marks > MaxMarksPerCharacter) return true;
            }
            else marks = 0;
        }
        return false;
    }

    /// <summary>The letters that matter: every look-alike made its plain letter, lower case, and every
    /// separator, punctuation mark, symbol, combining mark and blank or invisible character taken out.</summary>
    public static string Fold(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var raw in text.EnumerateRunes())
        {
            if (IsBlank(raw)) continue;
            if (Ligatures.TryGetValue(raw.Value, out string? letters))
            {
                sb.Append(letters);
                continue;
            }
            if (Plain.TryGetValue(raw.Value, out char plain) || Plain.TryGetValue(Rune.ToLowerInvariant(raw).Value, out plain))
            {
                sb.Append(plain);
                continue;
            }
            switch (Rune.GetUnicodeCategory(raw))
            {
                case UnicodeCategory.SpaceSeparator:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                case UnicodeCategory.Control:
                case UnicodeCategory.Format:
                case UnicodeCategory.Surrogate:
                case UnicodeCategory.ConnectorPunctuation:
                case UnicodeCategory.DashPunctuation:
                case UnicodeCategory.OpenPunctuation:
                case UnicodeCategory.ClosePunctuation:
                case UnicodeCategory.InitialQuotePunctuation:
                case UnicodeCategory.FinalQuotePunctuation:
                case UnicodeCategory.OtherPunctuation:
                case UnicodeCategory.MathSymbol:
                case UnicodeCategory.CurrencySymbol:
                case UnicodeCategory.ModifierSymbol:
                case UnicodeCategory.OtherSymbol:
                case UnicodeCategory.NonSpacingMark:
                case UnicodeCategory.EnclosingMark:
                    continue;
            }
            sb.Append(Rune.ToLowerInvariant(raw).ToString());
        }
        return sb.ToString();
    }

    /// <summary>Whether the folded <paramref name="text"/> holds <paramref name="word"/>, folded too. An
    /// empty word bans nothing: it is a fault of the table, not a rule.</summary>
    public static bool Holds(string foldedText, string word)
    {
        var folded = Fold(word);
        return folded.Length > 0 && foldedText.Contains(folded, StringComparison.Ordinal);
    }

    static Dictionary<int, char> BuildPlain()
    {
        var map = new Dictionary<int, char>();
        foreach (var (letter, looks) in LookAlikes)
            foreach (var r in looks.EnumerateRunes()) map[r.Value] = letter[0];
        return map;
    }

    // Each plain letter or digit with the characters that show as it: those whose compatibility
    // decomposition, marks left off, is that one letter (accented, full-width, superscript, circled,
    // mathematical and squared forms), the small capitals, the regional indicators, and letters of Cyrillic and Greek (and a
    // few Latin ones without a decomposition) that look like it.
    static readonly Dictionary<string, string> LookAlikes = new()
    {
        ["0"] = "⁰₀⓪０𝟎𝟘𝟢𝟬𝟶",
        ["1"] = "¹₁①１𝟏𝟙𝟣𝟭𝟷",
        ["2"] = "²₂②２𝟐𝟚𝟤𝟮𝟸",
        ["3"] = "³₃③３𝟑𝟛𝟥𝟯𝟹",
        ["4"] = "⁴₄④４𝟒𝟜𝟦𝟰𝟺",
        ["5"] = "⁵₅⑤５𝟓𝟝𝟧𝟱𝟻",
        ["6"] = "⁶₆⑥６𝟔𝟞𝟨𝟲𝟼",
        ["7"] = "⁷₇⑦７𝟕𝟟𝟩𝟳𝟽",
        ["8"] = "⁸₈⑧８𝟖𝟠𝟪𝟴𝟾",
        ["9"] = "⁹₉⑨９𝟗𝟡𝟫𝟵𝟿",
        ["a"] = "ªÀÁÂÃÄÅàáâãäåĀāĂăĄąǍǎǞǟǠǡǺǻȀȁȂȃȦȧᴬᵃḀḁẠạẢảẤấẦầẨẩẪẫẬậẮắẰằẲẳẴẵẶặₐÅⒶⓐＡａ𝐀𝐚𝐴𝑎𝑨𝒂𝒜𝒶𝓐𝓪𝔄𝔞𝔸𝕒𝕬𝖆𝖠𝖺𝗔𝗮𝘈𝘢𝘼𝙖𝙰𝚊🄰🇦аαɑᴀ",
        ["b"] = "ᴮᵇḂḃḄḅḆḇℬⒷⓑＢｂ𝐁𝐛𝐵𝑏𝑩𝒃𝒷𝓑𝓫𝔅𝔟𝔹𝕓𝕭𝖇𝖡𝖻𝗕𝗯𝘉𝘣𝘽𝙗𝙱𝚋🄱🇧вβʙ",
        ["c"] = "ÇçĆćĈĉĊċČčᶜḈḉℂℭⅭⅽⒸⓒꟲＣｃ𝐂𝐜𝐶𝑐𝑪𝒄𝒞𝒸𝓒𝓬𝔠𝕔𝕮𝖈𝖢𝖼𝗖𝗰𝘊𝘤𝘾𝙘𝙲𝚌🄫🄲🇨сϲᴄ",
        ["d"] = "ĎďᴰᵈḊḋḌḍḎḏḐḑḒḓⅅⅆⅮⅾⒹⓓＤｄ𝐃𝐝𝐷𝑑𝑫𝒅𝒟𝒹𝓓𝓭𝔇𝔡𝔻𝕕𝕯𝖉𝖣𝖽𝗗𝗱𝘋𝘥𝘿𝙙𝙳𝚍🄳🇩ԁđᴅ",
        ["e"] = "ÈÉÊËèéêëĒēĔĕĖėĘęĚěȄȅȆȇȨȩᴱᵉḔḕḖḗḘḙḚḛḜḝẸẹẺẻẼẽẾếỀềỂểỄễỆệₑℯℰⅇⒺⓔＥｅ𝐄𝐞𝐸𝑒𝑬𝒆𝓔𝓮𝔈𝔢𝔼𝕖𝕰𝖊𝖤𝖾𝗘𝗲𝘌𝘦𝙀𝙚𝙴𝚎🄴🇪еёєεᴇ",
        ["f"] = "ᶠḞḟℱⒻⓕꟳＦｆ𝐅𝐟𝐹𝑓𝑭𝒇𝒻𝓕𝓯𝔉𝔣𝔽𝕗𝕱𝖋𝖥𝖿𝗙𝗳𝘍𝘧𝙁𝙛𝙵𝚏🄵🇫ꜰ",
        ["g"] = "ĜĝĞğĠġĢģǦǧǴǵᴳᵍḠḡℊⒼⓖＧｇ𝐆𝐠𝐺𝑔𝑮𝒈𝒢𝓖𝓰𝔊𝔤𝔾𝕘𝕲𝖌𝖦𝗀𝗚𝗴𝘎𝘨𝙂𝙜𝙶𝚐🄶🇬ɡɢ",
        ["h"] = "ĤĥȞȟʰᴴḢḣḤḥḦḧḨḩḪḫẖₕℋℌℍℎⒽⓗＨｈ𝐇𝐡𝐻𝑯𝒉𝒽𝓗𝓱𝔥𝕙𝕳𝖍𝖧𝗁𝗛𝗵𝘏𝘩𝙃𝙝𝙷𝚑🄷🇭һнħʜ",
        ["i"] = "ÌÍÎÏìíîïĨĩĪīĬĭĮįİǏǐȈȉȊȋᴵᵢḬḭḮḯỈỉỊịⁱℐℑℹⅈⅠⅰⒾⓘＩｉ𝐈𝐢𝐼𝑖𝑰𝒊𝒾𝓘𝓲𝔦𝕀𝕚𝕴𝖎𝖨𝗂𝗜𝗶𝘐𝘪𝙄𝙞𝙸𝚒🄸🇮іїιıɩɪ",
        ["j"] = "ĴĵǰʲᴶⅉⒿⓙⱼＪｊ𝐉𝐣𝐽𝑗𝑱𝒋𝒥𝒿𝓙𝓳𝔍𝔧𝕁𝕛𝕵𝖏𝖩𝗃𝗝𝗷𝘑𝘫𝙅𝙟𝙹𝚓🄹🇯јϳᴊ",
        ["k"] = "ĶķǨǩᴷᵏḰḱḲḳḴḵₖKⓀⓚＫｋ𝐊𝐤𝐾𝑘𝑲𝒌𝒦𝓀𝓚𝓴𝔎𝔨𝕂𝕜𝕶𝖐𝖪𝗄𝗞𝗸𝘒𝘬𝙆𝙠𝙺𝚔🄺🇰кκᴋ",
        ["l"] = "ĹĺĻļĽľˡᴸḶḷḸḹḺḻḼḽₗℒℓⅬⅼⓁⓛＬｌ𝐋𝐥𝐿𝑙𝑳𝒍𝓁𝓛𝓵𝔏𝔩𝕃𝕝𝕷𝖑𝖫𝗅𝗟𝗹𝘓𝘭𝙇𝙡𝙻𝚕🄻🇱ӏłʟ",
        ["m"] = "ᴹᵐḾḿṀṁṂṃₘℳⅯⅿⓂⓜＭｍ𝐌𝐦𝑀𝑚𝑴𝒎𝓂𝓜𝓶𝔐𝔪𝕄𝕞𝕸𝖒𝖬𝗆𝗠𝗺𝘔𝘮𝙈𝙢𝙼𝚖🄼🇲мᴍ",
        ["n"] = "ÑñŃńŅņŇňǸǹᴺṄṅṆṇṈṉṊṋⁿₙℕⓃⓝＮｎ𝐍𝐧𝑁𝑛𝑵𝒏𝒩𝓃𝓝𝓷𝔑𝔫𝕟𝕹𝖓𝖭𝗇𝗡𝗻𝘕𝘯𝙉𝙣𝙽𝚗🄽🇳ηпɴ",
        ["o"] = "ºÒÓÔÕÖòóôõöŌōŎŏŐőƠơǑǒǪǫǬǭȌȍȎȏȪȫȬȭȮȯȰȱᴼᵒṌṍṎṏṐṑṒṓỌọỎỏỐốỒồỔổỖỗỘộỚớỜờỞởỠỡỢợₒℴⓄⓞＯｏ𝐎𝐨𝑂𝑜𝑶𝒐𝒪𝓞𝓸𝔒𝔬𝕆𝕠𝕺𝖔𝖮𝗈𝗢𝗼𝘖𝘰𝙊𝙤𝙾𝚘🄾🇴оοσөøᴏ",
        ["p"] = "ᴾᵖṔṕṖṗₚℙⓅⓟＰｐ𝐏𝐩𝑃𝑝𝑷𝒑𝒫𝓅𝓟𝓹𝔓𝔭𝕡𝕻𝖕𝖯𝗉𝗣𝗽𝘗𝘱𝙋𝙥𝙿𝚙🄿🇵рρᴘ",
        ["q"] = "ℚⓆⓠꟴＱｑ𝐐𝐪𝑄𝑞𝑸𝒒𝒬𝓆𝓠𝓺𝔔𝔮𝕢𝕼𝖖𝖰𝗊𝗤𝗾𝘘𝘲𝙌𝙦𝚀𝚚🅀🇶ԛǫ",
        ["r"] = "ŔŕŖŗŘřȐȑȒȓʳᴿᵣṘṙṚṛṜṝṞṟℛℜℝⓇⓡＲｒ𝐑𝐫𝑅𝑟𝑹𝒓𝓇𝓡𝓻𝔯𝕣𝕽𝖗𝖱𝗋𝗥𝗿𝘙𝘳𝙍𝙧𝚁𝚛🄬🅁🇷гʀ",
        ["s"] = "ŚśŜŝŞşŠšſȘșˢṠṡṢṣṤṥṦṧṨṩẛₛⓈⓢＳｓ𝐒𝐬𝑆𝑠𝑺𝒔𝒮𝓈𝓢𝓼𝔖𝔰𝕊𝕤𝕾𝖘𝖲𝗌𝗦𝘀𝘚𝘴𝙎𝙨𝚂𝚜🅂🇸ѕꜱ",
        ["t"] = "ŢţŤťȚțᵀᵗṪṫṬṭṮṯṰṱẗₜⓉⓣＴｔ𝐓𝐭𝑇𝑡𝑻𝒕𝒯𝓉𝓣𝓽𝔗𝔱𝕋𝕥𝕿𝖙𝖳𝗍𝗧𝘁𝘛𝘵𝙏𝙩𝚃𝚝🅃🇹тτŧᴛ",
        ["u"] = "ÙÚÛÜùúûüŨũŪūŬŭŮůŰűŲųƯưǓǔǕǖǗǘǙǚǛǜȔȕȖȗᵁᵘᵤṲṳṴṵṶṷṸṹṺṻỤụỦủỨứỪừỬửỮữỰựⓊⓤＵｕ𝐔𝐮𝑈𝑢𝑼𝒖𝒰𝓊𝓤𝓾𝔘𝔲𝕌𝕦𝖀𝖚𝖴𝗎𝗨𝘂𝘜𝘶𝙐𝙪𝚄𝚞🅄🇺υμᴜ",
        ["v"] = "ᵛᵥṼṽṾṿⅤⅴⓋⓥⱽＶｖ𝐕𝐯𝑉𝑣𝑽𝒗𝒱𝓋𝓥𝓿𝔙𝔳𝕍𝕧𝖁𝖛𝖵𝗏𝗩𝘃𝘝𝘷𝙑𝙫𝚅𝚟🅅🇻νᴠ",
        ["w"] = "ŴŵʷᵂẀẁẂẃẄẅẆẇẈẉẘⓌⓦＷｗ𝐖𝐰𝑊𝑤𝑾𝒘𝒲𝓌𝓦𝔀𝔚𝔴𝕎𝕨𝖂𝖜𝖶𝗐𝗪𝘄𝘞𝘸𝙒𝙬𝚆𝚠🅆🇼ԝωѡᴡ",
        ["x"] = "ˣẊẋẌẍₓⅩⅹⓍⓧＸｘ𝐗𝐱𝑋𝑥𝑿𝒙𝒳𝓍𝓧𝔁𝔛𝔵𝕏𝕩𝖃𝖝𝖷𝗑𝗫𝘅𝘟𝘹𝙓𝙭𝚇𝚡🅇🇽хχ",
        ["y"] = "ÝýÿŶŷŸȲȳʸẎẏẙỲỳỴỵỶỷỸỹⓎⓨＹｙ𝐘𝐲𝑌𝑦𝒀𝒚𝒴𝓎𝓨𝔂𝔜𝔶𝕐𝕪𝖄𝖞𝖸𝗒𝗬𝘆𝘠𝘺𝙔𝙮𝚈𝚢🅈🇾уүγʏ",
        ["z"] = "ŹźŻżŽžᶻẐẑẒẓẔẕℤℨⓏⓩＺｚ𝐙𝐳𝑍𝑧𝒁𝒛𝒵𝓏𝓩𝔃𝔷𝕫𝖅𝖟𝖹𝗓𝗭𝘇𝘡𝘻𝙕𝙯𝚉𝚣🅉🇿ᴢ",
    };

    // Characters that show as two or three letters (the program runs without the culture data that
    // would decompose them).
    static readonly Dictionary<int, string> Ligatures = new()
    {
        [0xFB00] = "ff", [0xFB01] = "fi", [0xFB02] = "fl", [0xFB03] = "ffi", [0xFB04] = "ffl", [0xFB05] = "st", [0xFB06] = "st",
        [0x0132] = "ij", [0x0133] = "ij", [0x01C4] = "dz", [0x01C5] = "dz", [0x01C6] = "dz", [0x01F1] = "dz", [0x01F2] = "dz",
        [0x01F3] = "dz", [0x01C7] = "lj", [0x01C8] = "lj", [0x01C9] = "lj", [0x01CA] = "nj", [0x01CB] = "nj", [0x01CC] = "nj",
        [0x00C6] = "ae", [0x00E6] = "ae", [0x0152] = "oe", [0x0153] = "oe", [0x00DF] = "ss", [0x1E9E] = "ss",
        [0x2122] = "tm", [0x2120] = "sm",
    };

    // Built from the table above, so declared after it (static fields start in the order they are written).
    static readonly Dictionary<int, char> Plain = BuildPlain();
}
