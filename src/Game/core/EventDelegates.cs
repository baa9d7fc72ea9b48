/*
 * Declares the callback signatures shared by game code, from fixed parameter lists to generic
 * forms, so that events and callback parameters can use a common type instead of declaring their
 * own.
 */
using System.Numerics;
using TitanScope.Engine;

namespace TitanScope.Game.Core;

// The game's multicast callback types. Handlers run in the order they were added.
public delegate void ED_Void();
public delegate void ED_Void_I(int a);
public delegate void ED_Void_I_I(int a, int b);
public delegate void ED_Void_I_S_G(int a, string s, GameObject go);
public delegate void ED_Void_B(bool b);
public delegate void ED_Void_F(float f);
public delegate void ED_Void_F_B(float f, bool b);
public delegate void ED_Void_S(string s);
/// <summary>
/// When several handlers are attached, a call returns only the last one's result; earlier answers
/// are lost.
/// </summary>
public delegate bool ED_Bool();
public delegate bool ED_Bool_I(int a);
public delegate void ED_Void_Go(GameObject go);
public delegate void ED_Void_Go_I(GameObject go, int a);
public delegate void ED_Void_Go_I_B(GameObject go, int a, bool b);
public delegate void ED_Void_V1(Vector2 a);
public delegate void ED_Void_V1_V2(Vector2 a, Vector2 b);
/// <summary>
/// Takes three Vector2 values, whereas ED_Void_V3 below takes a single Vector3.
/// </summary>
public delegate void ED_Void_V1_V2_V3(Vector2 a, Vector2 b, Vector2 c);
public delegate void ED_Void_V3(Vector3 v);
public delegate void ED_Void_V3_B(Vector3 v, bool b);
public delegate void ED_Void_V3_I(Vector3 v, int a);
public delegate void ED_Void_V3_I_I(Vector3 v, int a, int b);
public delegate void ED_Void_V3_I_I_B(Vector3 v, int a, int b, bool c);
public delegate void ED_Void_V3_F(Vector3 v, float f);
public delegate void ED_Void_V3_F_F(Vector3 v, float f, float g);
public delegate void ED_Void_V3_F_F_F_S_S(Vector3 v, float f, float g, float h, string s, string t);
/// <summary>
/// The "in" parameters let a handler for a base class stand in where a derived class is expected,
/// for reference types only.
/// </summary>
public delegate void ED_1Param<in P1>(P1 p1);
public delegate void ED_2Param<in P1, in P2>(P1 p1, P2 p2);
public delegate void ED_3Param<in P1, in P2, in P3>(P1 p1, P2 p2, P3 p3);
public delegate void ED_4Param<in P1, in P2, in P3, in P4>(P1 p1, P2 p2, P3 p3, P4 p4);
/// <summary>
/// The result type comes first in the type list, before the parameters.
/// </summary>
public delegate T ED_0Param_Return<out T>();
public delegate T ED_1Param_Return<out T, in P1>(P1 p1);
public delegate T ED_2Param_Return<out T, in P1, in P2>(P1 p1, P2 p2);
public delegate T ED_3Param_Return<out T, in P1, in P2, in P3>(P1 p1, P2 p2, P3 p3);
public delegate T ED_4Param_Return<out T, in P1, in P2, in P3, in P4>(P1 p1, P2 p2, P3 p3, P4 p4);
