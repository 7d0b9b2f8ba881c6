namespace Lexitide.Foundation.Core;

// Listener forms of the message bus, by number of arguments. The delegate type together with
// its argument types is a listener's signature: every listener of one message shares it.
public delegate void Callback();
public delegate void Callback<T>(T arg1);
public delegate void Callback<T1, T2>(T1 arg1, T2 arg2);
public delegate void Callback<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3);
