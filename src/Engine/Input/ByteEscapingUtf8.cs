using System.Text;

namespace Knockabout.Engine.Input;

/// <summary>
/// UTF-8 that keeps the bytes it cannot decode instead of losing them: each becomes the
/// private-use character U+F700 + byte (the decoder refuses lone surrogates, the usual choice),
/// which an error message then shows as <c>\xNN</c>. Used to read script files.
/// </summary>
internal static class ByteEscapingUtf8
{
    private const char First = '\uF780';

    public static readonly Encoding Encoding = Encoding.GetEncoding("utf-8", EncoderFallback.ReplacementFallback, new EscapeFallback());

    /// <summary>The byte a character stands for when it is such an escape; null for ordinary text.</summary>
    public static byte? EscapedByte(char c) => c is >= First and <= '\uF7FF' ? (byte)(c - '\uF700') : null;

    private sealed class EscapeFallback : DecoderFallback
    {
        public override int MaxCharCount => 4;

        public override DecoderFallbackBuffer CreateFallbackBuffer() => new Buffer();
    }

    private sealed class Buffer : DecoderFallbackBuffer
    {
        private byte[] bytes = [];
        private int next;

        public override int Remaining => bytes.Length - next;

        public override bool Fallback(byte[] bytesUnknown, int index)
        {
            bytes = bytesUnknown;
            next = 0;
            return bytes.Length > 0;
        }

        public override char GetNextChar() => next < bytes.Length ? (char)(0xF700 + bytes[next++]) : '\0';

        public override bool MovePrevious()
        {
            if (next == 0)
            {
                return false;
            }

            next--;
            return true;
        }

        public override void Reset()
        {
            bytes = [];
            next = 0;
        }
    }
}
