/*
 * Turns anything logged to the console into a Message, keeps it in a queue of limited length and
 * renders it as rich text on demand. A factory call such as Message.Warning runs the private
 * constructor, which builds the plain text and then calls Store, so making a message also records
 * it. Store chooses the main queue or the queue of a named channel, and the readers hand out
 * counts and copies under the same lock. The display text is built at the first ToGUIString call
 * and kept.
 */
using System.Globalization;
using System.Text;
using Phalanx.Host.Presentation;

namespace Phalanx.Game.DevTools;

public sealed partial class CMD_MobileConsole
{
    /// <summary>
    /// The numbers are part of the ':' command, whose argument is compared with the cast value:
    /// renumbering changes what ': 1' shows, and -1 has to stay free because it means all types.
    /// </summary>
    public enum MessageType { NORMAL = 0, WARNING = 1, ERROR = 2, SYSTEM = 3, INPUT = 4, OUTPUT = 5, ENGINE = 6 }

    /// <summary>One line of the console. Every factory stores the message in the queue of its channel as it makes it.</summary>
    public sealed class Message
    {
        public static readonly Color defaultColor = Color.White;
        public static readonly Color warningColor = new(1f, 0.9215686f, 0.0156863f);
        public static readonly Color errorColor = new(1f, 0f, 0f);
        public static readonly Color systemColor = new(0f, 1f, 0f);
        public static readonly Color inputColor = new(0f, 1f, 0f);
        public static readonly Color outputColor = new(0f, 1f, 1f);
        public static readonly Color engineColor = new(0.3882f, 0.7725f, 1f);

        public string text = "";
        public string formatted = "";
        public string customType = "";
        public MessageType type;
        public Color color;

        private Message(object? message, MessageType aType, Color aColor, string? aCustomType)
        {
            // Type and channel come before Set, which reads them to build the prefixes. Store
            // comes last, so another thread reading the queue finds a finished message.
            type = aType;
            color = aColor;
            customType = aCustomType ?? "";
            Set(message);
            Store(this);
        }

        public static Message Log(object? message, string? customType) => new(message, MessageType.NORMAL, defaultColor, customType);
        public static Message Log(object? message, string? customType, Color col) => new(message, MessageType.NORMAL, col, customType);
        /// <summary>
        /// Keeps the default white whatever the type, so a line logged as OUTPUT gets the '= ' rows
        /// of that type but not the cyan of Output.
        /// </summary>
        public static Message Log(object? message, MessageType messageType) => new(message, messageType, defaultColor, null);
        public static Message System(object? message) => new(message, MessageType.SYSTEM, systemColor, null);
        public static Message Warning(object? message, string? customType) => new(message, MessageType.WARNING, warningColor, customType);
        public static Message Error(object? message, string? customType) => new(message, MessageType.ERROR, errorColor, customType);
        public static Message Output(object? message) => new(message, MessageType.OUTPUT, outputColor, null);
        public static Message Input(object? message) => new(message, MessageType.INPUT, inputColor, null);
        public static Message Engine(object? message) => new(message, MessageType.ENGINE, engineColor, null);

        private void Set(object? message)
        {
            if (message == null)
            {
                text = "<null>";
            }
            else
            {
                var body = message.ToString() ?? "";
                // Only these three types carry the time. A normal message 'hi' for channel 'net'
                // made at 13:05:09 becomes '[net][13:05:09] hi'.
                text = type is MessageType.NORMAL or MessageType.WARNING or MessageType.ERROR
                    ? "[" + Now().ToString("T", CultureInfo.InvariantCulture) + "] " + body
                    : body;
            }
            if (customType.Length > 0) text = "[" + customType + "]" + text;
        }

        public string ToGUIString()
        {
            // Formatted once and reused, since page sizing asks for the length of the same
            // messages repeatedly; a text or colour changed after the first call no longer shows.
            if (formatted.Length > 0) return formatted;
            var sb = new StringBuilder("<color=#").Append(ColorToHex(color));
            switch (type)
            {
                case MessageType.WARNING: sb.Append(">* ").Append(text).Append("</color>\n"); break;
                case MessageType.ERROR: sb.Append(">** ").Append(text).Append("</color>\n"); break;
                case MessageType.SYSTEM: sb.Append("># ").Append(text).Append("</color>\n"); break;
                case MessageType.INPUT: sb.Append(">>>> ").Append(text).Append("</color>\n"); break;
                // No line break is added here: the text built by EngineLine already has one before
                // its empty second row, and the next message continues on that row.
                case MessageType.ENGINE: sb.Append(">*** ").Append(text).Append("</color>"); break;
                case MessageType.OUTPUT:
                    sb.Append('>');
                    // Each row of an answer gets its own mark. Outer line breaks are trimmed
                    // first, so an answer ending in one does not produce an extra empty row.
                    foreach (var line in text.Trim('\r', '\n').Split('\n'))
                        sb.Append("= ").Append(line.TrimEnd('\r')).Append('\n');
                    sb.Append("</color>");
                    break;
                default: sb.Append('>').Append(text).Append("</color>\n"); break;
            }
            formatted = sb.ToString();
            return formatted;
        }

        public override string ToString() => ToGUIString();
    }

    /// <summary>Six upper-case hex digits of a colour's 8-bit red, green and blue.</summary>
    public static string ColorToHex(Color color) =>
        Channel(color.R).ToString("X2", CultureInfo.InvariantCulture)
        + Channel(color.G).ToString("X2", CultureInfo.InvariantCulture)
        + Channel(color.B).ToString("X2", CultureInfo.InvariantCulture);

    public static Color HexToColor(string hex)
    {
        // Only the first six characters count. Shorter or non-hexadecimal text gives white, and so
        // does '#FF0000', because of its '#'.
        if (hex.Length < 6 || !int.TryParse(hex.AsSpan(0, 6), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            return Color.White;
        return new Color(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, 1f);
    }

    /// <summary>
    /// Rounds, then clamps: 0.5 becomes 127.5 and then 128, and values outside 0 to 1 end at 0 or
    /// 255, which keeps ColorToHex at two digits a channel.
    /// </summary>
    private static int Channel(float v) => (int)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    // ----- the message stores -----

    public static int maxLinesForDisplay { get => S.MaxLinesForDisplay; set => S.MaxLinesForDisplay = value; }
    public static int maxLinesForAsyncRecord { get => S.MaxLinesForAsyncRecord; set => S.MaxLinesForAsyncRecord = value; }

    /// <summary>
    /// Guards the message queues and the making of the console in Instance. That getter relies on
    /// the lock being re-entrant: it holds it while Init logs the greeting through Store.
    /// </summary>
    private static readonly object _lock = new();

    /// <summary>The local time messages are stamped with and log files are named by (tests fix it).</summary>
    public static Func<DateTime> Now { get => S.Now; set => S.Now = value; }

    private static void Store(Message msg)
    {
        lock (_lock)
        {
            Queue<Message> queue;
            if (msg.customType.Length == 0) queue = S.Messages;
            else
            {
                // A message with a channel goes to that channel's queue alone, so the main view
                // does not show it. Lower-casing the key lets 'MVLoader' and 'mvloader' share one
                // queue.
                var key = msg.customType.ToLowerInvariant();
                if (!S.CustomQueues.TryGetValue(key, out queue!)) S.CustomQueues[key] = queue = new Queue<Message>();
            }
            if (queue.Count > maxLinesForDisplay) queue.Dequeue();
            queue.Enqueue(msg);
        }
    }

    /// <summary>How many messages wait in a channel's queue (the main queue for an empty name).</summary>
    public static int QueuedCount(string? channel = null)
    {
        lock (_lock)
        {
            if (string.IsNullOrEmpty(channel)) return S.Messages.Count;
            return S.CustomQueues.TryGetValue(channel.ToLowerInvariant(), out var q) ? q.Count : 0;
        }
    }

    /// <summary>A copy of a channel's queue (the main queue for an empty name), oldest first.</summary>
    public static List<Message> MessagesOf(string? channel = null)
    {
        lock (_lock)
        {
            if (string.IsNullOrEmpty(channel)) return S.Messages.ToList();
            return S.CustomQueues.TryGetValue(channel.ToLowerInvariant(), out var q) ? q.ToList() : new List<Message>();
        }
    }

    private static void ClearQueues()
    {
        lock (_lock)
        {
            S.Messages.Clear();
            // Channel queues are emptied but stay in the dictionary. The window's snapshot is
            // separate, so callers refresh the view afterwards.
            foreach (var q in S.CustomQueues.Values) q.Clear();
        }
    }
}
