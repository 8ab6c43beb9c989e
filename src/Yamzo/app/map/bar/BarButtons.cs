// What the bar asks of its buttons: a bounce it can wait for, and a look chosen by a type name.
using System.Collections;

namespace Zoriri.Map.Bar
{
    public interface IBounceButton
    {
        /// <summary>One bounce of the button; the routine ends when the bounce has ended.</summary>
        IEnumerator DoBounce();
    }

    public interface ITypeButton
    {
        /// <summary>Shows the look named by the type.</summary>
        void SetTypeButton(string type);
    }
}
